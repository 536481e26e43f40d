/*
 * Checks when scene objects and components come alive, run and go, by driving frames by hand on a
 * headless host. Probe components write entries such as "a.Begin" into the shared journal, and
 * most tests compare the whole list, so a missing, extra or misplaced hook call fails. Tests often
 * clear the journal after their setup so that only the calls under test remain. Create and
 * Activate come as soon as a component is added to an active object outside a template, while
 * Begin waits for a frame. xUnit makes a new instance for each test, so host, scene and journal
 * start fresh.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Scenes;

public class SceneLifecycleTests
{
    private readonly HeadlessHost _headless = new();
    private readonly Scene _scene;
    private readonly List<string> _journal = new();

    public SceneLifecycleTests() => _scene = _headless.Host.Scenes.LoadEmpty();

    [Fact]
    public void Template_creates_every_component_after_the_whole_tree_is_built_and_begins_before_the_first_frame()
    {
        // The delegate writes its own "built" entries between the AddComponent calls. Both come
        // before a.Create, which shows that the hooks are held back until the delegate has
        // returned.
        var template = new Template("pair", (scene, parent) =>
        {
            var root = scene.CreateObject("root", parent);
            root.AddComponent(new Probe { Journal = _journal, Label = "a" });
            _journal.Add("built a");
            var child = scene.CreateObject("child", root.Transform);
            child.AddComponent(new Probe { Journal = _journal, Label = "b" });
            _journal.Add("built b");
            return root;
        });

        _scene.Instantiate(template);
        _journal.Add("returned");
        _headless.Frame();

        // Create and Activate run as a pair for each component, still inside Instantiate, as
        // "returned" follows them. Begin and Frame belong to the later frame and each goes through
        // all components before the next kind starts.
        Assert.Equal(
            new[] { "built a", "built b", "a.Create", "a.Activate", "b.Create", "b.Activate", "returned", "a.Begin", "b.Begin", "a.Frame", "b.Frame" },
            _journal);
    }

    [Fact]
    public void Components_made_by_a_begin_hook_begin_in_the_same_frame_before_any_frame_hook()
    {
        var spawner = _scene.CreateObject("spawner").AddComponent(new Probe { Journal = _journal, Label = "s" });
        var made = false;
        spawner.OnFrameAction = () => { };
        _scene.CreateObject("late").AddComponent(new SpawnOnBegin(() =>
        {
            if (made) return;
            made = true;
            _scene.CreateObject("spawned").AddComponent(new Probe { Journal = _journal, Label = "n" });
        }));
        // Drops s.Create and s.Activate, which were written as soon as the probe was added.
        _journal.Clear();

        _headless.Frame();

        // The new probe joins while begin hooks are running, yet n.Begin still comes before
        // s.Frame, so nothing gets a frame hook ahead of its begin.
        Assert.Equal(new[] { "s.Begin", "n.Create", "n.Activate", "n.Begin", "s.Frame", "n.Frame" }, _journal);
    }

    [Fact]
    public void Destroyed_objects_are_empty_at_once_and_removed_at_the_end_of_the_frame_children_included()
    {
        var root = _scene.CreateObject("root");
        var child = _scene.CreateObject("child", root.Transform);
        child.AddComponent(new Probe { Journal = _journal, Label = "c" });
        var killer = _scene.CreateObject("killer").AddComponent(new Probe { Journal = _journal, Label = "k" });
        _headless.Frame();
        _journal.Clear();

        // Destroying from inside a frame hook shows both halves of the rule: Exists turns false
        // within the call, for the child too, while c.Deactivate and c.Removed come only after the
        // hook has finished. The child has its own c.Frame first because it was created before the
        // killer.
        killer.OnFrameAction = () =>
        {
            _scene.Destroy(root);
            Assert.False(root.Exists());
            Assert.False(child.Exists());
            _journal.Add("after destroy");
        };
        _headless.Frame();

        Assert.Equal(new[] { "c.Frame", "k.Frame", "after destroy", "c.Deactivate", "c.Removed" }, _journal);
        Assert.DoesNotContain(child, _scene.Objects);
    }

    [Fact]
    public void Deactivating_a_parent_switches_its_children_off_and_back_on_without_beginning_twice()
    {
        var root = _scene.CreateObject("root");
        var child = _scene.CreateObject("child", root.Transform);
        child.AddComponent(new Probe { Journal = _journal, Label = "c" });
        _headless.Frame();
        _journal.Clear();

        root.SetActive(false);
        _headless.Frame();
        root.SetActive(true);
        _headless.Frame();

        // The frame run while the parent is off adds nothing, and the one after adds c.Frame
        // without another c.Begin, since the probe had begun before the journal was cleared.
        Assert.Equal(new[] { "c.Deactivate", "c.Activate", "c.Frame" }, _journal);
    }

    [Fact]
    public void An_object_created_inactive_begins_when_first_activated()
    {
        var obj = _scene.CreateObject("sleeper");
        // Must come before AddComponent, or the probe would be activated on being added. Create
        // runs even on an inactive object, so it is the one entry after two frames.
        obj.SetActive(false);
        obj.AddComponent(new Probe { Journal = _journal, Label = "z" });
        _headless.Frames(2);
        Assert.Equal(new[] { "z.Create" }, _journal);

        obj.SetActive(true);
        _headless.Frame();

        Assert.Equal(new[] { "z.Create", "z.Activate", "z.Begin", "z.Frame" }, _journal);
    }

    [Fact]
    public void Components_switched_on_in_any_order_begin_in_the_order_they_joined_the_scene()
    {
        var sleepers = new List<SceneObject>();
        foreach (var label in new[] { "a", "b", "c", "d" })
        {
            var obj = _scene.CreateObject(label);
            obj.SetActive(false);
            obj.AddComponent(new Probe { Journal = _journal, Label = label });
            sleepers.Add(obj);
        }

        _headless.Frames(2);
        // Drops the four Create entries; the two frames before it added no Begin, as all four
        // objects were off.
        _journal.Clear();

        // d first, then a; b goes on and off again before the frame; c stays off.
        sleepers[3].SetActive(true);
        sleepers[1].SetActive(true);
        sleepers[0].SetActive(true);
        sleepers[1].SetActive(false);
        _headless.Frame();
        // Activate and Deactivate follow the order of the calls, d, b, a and then b. Begin follows
        // the order of joining, so a comes before d, and b has none because it was off again when
        // the frame ran.
        Assert.Equal(new[] { "d.Activate", "b.Activate", "a.Activate", "b.Deactivate", "a.Begin", "d.Begin", "a.Frame", "d.Frame" }, _journal);

        _journal.Clear();
        sleepers[1].SetActive(true);
        _headless.Frames(2);
        // Although b begins last, its frame hook runs between a and d in the very same frame, so
        // the place is set by joining and not by beginning.
        Assert.Equal(new[] { "b.Activate", "b.Begin", "a.Frame", "b.Frame", "d.Frame", "a.Frame", "b.Frame", "d.Frame" }, _journal);
    }

    [Fact]
    public void Component_lookups_respect_inactive_objects_unless_asked()
    {
        var root = _scene.CreateObject("root");
        var child = _scene.CreateObject("child", root.Transform);
        var probe = child.AddComponent(new Probe { Journal = _journal });
        child.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        // The probe sits on the child itself, so the search upwards starts with the object it is
        // called on.
        Assert.Same(probe, child.GetComponentInParent<Probe>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Probe>());
        Assert.Single(root.GetComponentsInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Find_by_tag_skips_destroyed_and_inactive_objects()
    {
        var a = _scene.CreateObject("a");
        a.Tag = "Player";
        var b = _scene.CreateObject("b");
        b.Tag = "Player";

        Assert.Same(a, _scene.FindWithTag("Player"));
        // No frame is run before the next lookup, so a destroyed object must drop out of the
        // search at once and not only when it is removed.
        _scene.Destroy(a);
        Assert.Same(b, _scene.FindWithTag("Player"));
        b.SetActive(false);
        Assert.Null(_scene.FindWithTag("Player"));
    }

    [Fact]
    public void An_exception_in_a_hook_ends_that_call_only_and_is_logged()
    {
        var thrower = _scene.CreateObject("thrower").AddComponent(new Probe { Journal = _journal, Label = "t" });
        // The thrower was created first, so its fault comes before the other probe's hook in each
        // frame. Two frames give two logged exceptions, which shows that the thrower is called
        // again after its first fault.
        thrower.OnFrameAction = () => throw new InvalidOperationException("boom");
        _scene.CreateObject("other").AddComponent(new Probe { Journal = _journal, Label = "o" });
        var messages = new List<string>();
        _headless.Host.Log.MessageLogged += (m, _, _) => messages.Add(m);

        _headless.Frames(2);

        Assert.Equal(2, _journal.FindAll(s => s == "o.Frame").Count);
        Assert.Equal(2, _headless.Host.Log.ExceptionCount);
        Assert.Contains("InvalidOperationException: boom", messages);
    }

    [Fact]
    public void Loading_a_scene_removes_every_old_object_before_the_new_one_is_built()
    {
        var host = _headless.Host;
        host.Scenes.Register("first", s => s.CreateObject("one").AddComponent(new Probe { Journal = _journal, Label = "one" }));
        host.Scenes.Register("second", s => s.CreateObject("two").AddComponent(new Probe { Journal = _journal, Label = "two" }));
        host.Scenes.LoadImmediately(0);
        _headless.Frame();
        _journal.Clear();

        // Only asks for the change: index 0 is still active afterwards. The next frame runs
        // one.Frame, then clears the old scene and builds the new one, whose probe has not begun
        // yet when that frame ends.
        host.Scenes.LoadScene(1);
        Assert.Equal(0, host.Scenes.ActiveScene!.BuildIndex);
        _headless.Frame();

        Assert.Equal(new[] { "one.Frame", "one.Deactivate", "one.Removed", "two.Create", "two.Activate" }, _journal);
        Assert.Equal(1, host.Scenes.ActiveScene!.BuildIndex);
    }

    /// <summary>
    /// Runs the given action from the begin hook, so a test can add objects while components are
    /// beginning.
    /// </summary>
    private sealed class SpawnOnBegin : Component
    {
        private readonly Action _spawn;

        public SpawnOnBegin(Action spawn) => _spawn = spawn;

        protected override void OnBegin() => _spawn();
    }
}
