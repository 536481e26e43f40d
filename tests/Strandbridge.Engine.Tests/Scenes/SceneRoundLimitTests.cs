/*
 * Runs scenes on a headless host whose frames the test steps by hand, and checks what happens when
 * hooks create or destroy objects while a frame is handling them. The hook components at the end
 * run a delegate on begin or on removal, so a test can build a chain of known length and count its
 * links. The last test instead follows a pooled object through release and reuse, with probes
 * writing to the shared journal. Work is done in Frame, so counts are read only after one.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Scenes;

/// <summary>Hooks that keep creating or destroying: the scene stops at its round limits, says so, and goes on next frame.</summary>
public class SceneRoundLimitTests
{
    private readonly HeadlessHost _headless = new();
    private readonly Scene _scene;
    private readonly List<string> _journal = new();

    public SceneRoundLimitTests() => _scene = _headless.Host.Scenes.LoadEmpty();

    [Theory]
    [InlineData(Scene.MaxBeginRounds - 1, false)]
    [InlineData(Scene.MaxBeginRounds + 5, true)]
    public void Begins_that_keep_adding_components_stop_at_the_round_limit_with_a_warning(int chain, bool overLimit)
    {
        var begun = 0;
        // Counts one begin and, while links are left, adds an object whose own begin calls this
        // again. The new component is thus added during the begin phase, which calls for another
        // round.
        void Grow(int left)
        {
            begun++;
            if (left > 0) _scene.CreateObject($"link {left}").AddComponent(new BeginHook(() => Grow(left - 1)));
        }

        // The first hook passes chain - 1 and the last passes 0, so a full run counts exactly
        // chain begins.
        _scene.CreateObject("first").AddComponent(new BeginHook(() => Grow(chain - 1)));
        _headless.Frame();

        Assert.Equal(overLimit ? Scene.MaxBeginRounds : chain, begun);
        Assert.Equal(overLimit ? 1 : 0, _headless.Host.Log.WarningCount);
        // Begins over the limit are put off, not lost: with 5 too many, the second frame brings
        // the count up to chain.
        _headless.Frame();
        Assert.Equal(chain, begun);
    }

    [Theory]
    [InlineData(Scene.MaxDestroyRounds, false)]
    [InlineData(Scene.MaxDestroyRounds + 3, true)]
    public void Removals_that_keep_destroying_stop_at_the_round_limit_with_a_warning(int chain, bool overLimit)
    {
        var removed = 0;
        SceneObject? next = null;
        for (var i = 0; i < chain; i++)
        {
            // A fresh local for each turn, so each hook destroys its own follower. Capturing next
            // would make them all point at the object created last. The first link made gets null
            // and ends the chain.
            var following = next;
            next = _scene.CreateObject($"link {i}");
            next.AddComponent(new RemoveHook(() =>
            {
                removed++;
                _scene.Destroy(following);
            }));
        }

        _headless.Frame();
        _scene.Destroy(next);
        _headless.Frame();

        Assert.Equal(overLimit ? Scene.MaxDestroyRounds : chain, removed);
        Assert.Equal(overLimit ? 1 : 0, _headless.Host.Log.WarningCount);
        _headless.Frame();
        Assert.Equal(chain, removed);
    }

    [Fact]
    public void A_reused_copy_moves_behind_the_others_in_tree_order_and_begins_again()
    {
        var template = new Template("pair", (scene, parent) =>
        {
            var root = scene.CreateObject("pair", parent);
            root.AddComponent(new Probe { Journal = _journal, Label = "root" });
            scene.CreateObject("child", root.Transform).AddComponent(new Probe { Journal = _journal, Label = "child" });
            return root;
        });
        var copy = _scene.InstantiatePooled(template, Vector3.Zero, Quaternion.Identity);
        _scene.CreateObject("other").AddComponent(new Probe { Journal = _journal, Label = "other" });
        _headless.Frame();
        _scene.Release(copy);
        _headless.Frame();

        var again = _scene.InstantiatePooled(template, Vector3.One, Quaternion.Identity);
        // Drops the entries of the first life, so the journal holds only the frame after reuse.
        _journal.Clear();
        _headless.Frame();

        Assert.Same(copy, again);
        Assert.Equal(new[] { "root.Begin", "child.Begin", "other.Frame", "root.Frame", "child.Frame" }, _journal);
        // The copy's root is second from last because its child comes after it.
        Assert.Same(again, _scene.Objects[^2]);
    }

    private sealed class BeginHook : Component
    {
        private readonly Action _action;

        public BeginHook(Action action) => _action = action;

        protected override void OnBegin() => _action();
    }

    private sealed class RemoveHook : Component
    {
        private readonly Action _action;

        public RemoveHook(Action action) => _action = action;

        protected override void OnRemoved() => _action();
    }
}
