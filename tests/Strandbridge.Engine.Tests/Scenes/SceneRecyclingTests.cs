/*
 * Runs the same lives of a held rope in separate hosts that differ only in how each copy is
 * obtained, and compares their world hashes after every frame. RopeRun owns a host and moves one
 * copy at a time through Spawn, LetGo and Remove. The hash test calls these at fixed frames, while
 * the allocation test goes through Live, which follows the same timetable. The last test uses a
 * probe's journal to show that prepared copies stay out of the scene and run no hooks until they
 * are taken.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Replays;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tests.Support;

namespace Strandbridge.Engine.Tests.Scenes;

/// <summary>
/// Recycled and prepared copies must leave no trace a run could tell apart from copies built and destroyed: the
/// world hash of every frame is the one of a run that builds each copy afresh.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SceneRecyclingTests
{
    /// <summary>
    /// Built and Prepared both use Instantiate and Destroy, Prepared after a call to Prepare in the
    /// constructor; Recycled uses InstantiateRecycled and Recycle instead.
    /// </summary>
    public enum Making
    {
        Built,
        Recycled,
        Prepared,
    }

    [Theory]
    [InlineData(Making.Recycled)]
    [InlineData(Making.Prepared)]
    public void Every_frame_hashes_as_in_a_run_that_builds_and_destroys_each_copy(Making making)
    {
        var built = new RopeRun(Making.Built);
        var other = new RopeRun(making);
        var frames = 0;
        for (var life = 0; life < 6; life++)
        {
            built.Spawn(life);
            other.Spawn(life);
            // Each life is held for frames 0 to 14, hangs free from 15, is removed at 40 and
            // leaves five frames without a copy, so traces left by the removal show up too.
            for (var f = 0; f < 45; f++, frames++)
            {
                if (f == 15)
                {
                    built.LetGo();
                    other.LetGo();
                }

                if (f == 40)
                {
                    built.Remove();
                    other.Remove();
                }

                built.Headless.Frame();
                other.Headless.Frame();
                // Comparing every frame makes the message name the first one that differs, before
                // the difference spreads.
                Assert.True(WorldHash.Of(built.Headless.Host) == WorldHash.Of(other.Headless.Host), $"life {life}, frame {f}: the hashes part");
            }
        }

        Assert.Equal(6 * 45, frames);
        // The last copies are gone by now, so copies kept for reuse must not be counted among the
        // scene's objects.
        Assert.Equal(built.Headless.Host.Scenes.ActiveScene!.Objects.Count, other.Headless.Host.Scenes.ActiveScene!.Objects.Count);
        Assert.Equal(0, other.Headless.Host.Log.ExceptionCount);
    }

    [Fact]
    public void A_recycled_copy_lives_its_later_lives_without_allocating()
    {
        var run = new RopeRun(Making.Recycled);
        // The warm-up lives use lengths 2.5 and 5, and the counted ones 1.5, 4 and 2, so no
        // counted life needs a longer rope than the copy has already had.
        for (var life = 0; life < 2; life++) run.Live(life);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var life = 2; life < 5; life++) run.Live(life);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Only the staying rope's solver is left; the recycled copy must have taken its own out of
        // the world.
        Assert.Equal(1, run.Headless.Host.Ropes.SolverCount);
    }

    [Fact]
    public void A_prepared_copy_joins_the_scene_only_when_taken_and_is_created_then()
    {
        var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.LoadEmpty();
        var journal = new List<string>();
        var template = new Template("probe", (s, parent) =>
        {
            var root = s.CreateObject("probe", parent);
            root.AddComponent(new Probe { Journal = journal, Label = "copy" });
            return root;
        });
        var parent = scene.CreateObject("parent");

        scene.Prepare(template, 2);
        scene.Prepare(template, 2); // already made: nothing more
        headless.Frame();
        // The number given to Prepare is a total to reach and not an amount to add, so two calls
        // with 2 leave two copies.
        Assert.Equal(2, scene.PreparedCount(template));
        // The one object is the parent. The prepared copies are not listed, and the empty journal
        // shows that a whole frame ran none of their hooks.
        Assert.Single(scene.Objects);
        Assert.Empty(journal);

        var copy = scene.Instantiate(template, new Vector3(1f, 2f, 3f), null, parent.Transform);
        Assert.Equal(new[] { "copy.Create", "copy.Activate" }, journal);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        Assert.Equal(1, scene.PreparedCount(template));
        Assert.Equal(2, scene.Objects.Count);
        headless.Frame();
        Assert.Contains("copy.Begin", journal);
    }

    /// <summary>A host with a rope that stays and copies of a held rope that come and go.</summary>
    private sealed class RopeRun
    {
        private static readonly float[] Lengths = { 2.5f, 5f, 1.5f, 4f, 2f, 5.5f };
        private readonly Making _making;
        private readonly Scene _scene;
        private readonly Template _template;
        /// <summary>
        /// Set by Spawn and not cleared by Remove, so LetGo and Remove each need a Spawn before
        /// them.
        /// </summary>
        private SceneObject? _copy;

        public RopeRun(Making making)
        {
            _making = making;
            Headless = new HeadlessHost();
            _scene = Headless.Host.Scenes.LoadEmpty();
            var floor = _scene.CreateObject("floor", new Vector3(0f, -2f, 0f));
            var box = floor.AddComponent<RopeColliderProxyComponent>();
            box.Shape = RopeColliderShape.Box;
            box.HalfExtents = new Vector3(20f, 0.5f, 20f);
            var stay = _scene.CreateObject("stay", new Vector3(-3f, 3f, 0f));
            stay.AddComponent<RopeSolverComponent>();
            stay.AddComponent<RopeComponent>().StartLength = 2f;
            stay.AddComponent<ParticleAttachmentComponent>().Target = stay.Transform;
            // The names given to the children matter: Spawn finds "end" by name, and Live finds
            // "hold" and "root hold".
            _template = new Template("held rope", static (scene, parent) =>
            {
                var root = scene.CreateObject("held rope", parent);
                root.AddComponent<RopeSolverComponent>();
                var rope = root.AddComponent<RopeComponent>();
                rope.StartLength = 1f;
                rope.MaxLength = 6f;
                rope.ElementLength = 0.25f;
                root.AddComponent<RopeCursorComponent>();
                root.AddComponent<RopePathSmootherComponent>();
                var end = scene.CreateObject("end", root.Transform);
                var hold = scene.CreateObject("hold", root.Transform).AddComponent<ParticleAttachmentComponent>();
                hold.AttachedEnd = RopeEnd.Tip;
                hold.Target = end.Transform;
                scene.CreateObject("root hold", root.Transform).AddComponent<ParticleAttachmentComponent>();
                return root;
            });
            if (making == Making.Prepared) _scene.Prepare(_template, 2);
        }

        public HeadlessHost Headless { get; }

        public void Spawn(int life)
        {
            // Place, end point and length change with the life, so values kept from an earlier one
            // would show. Life 2 starts at (1, 2.5, -2) with its end at (3, 2, -2).
            var at = new Vector3(0.5f * life, 2f + 0.25f * life, -life);
            _copy = _making == Making.Recycled
                ? _scene.InstantiateRecycled(_template, at, Quaternion.Identity)
                : _scene.Instantiate(_template, at, Quaternion.Identity);
            _copy.Transform.Find("end")!.Position = at + new Vector3(1f + 0.5f * life, -0.5f, 0f);
            // longer and shorter by turns, so a copy taken again has particles left from a longer life
            _copy.GetComponent<RopeCursorComponent>()!.ChangeLength(Lengths[life % Lengths.Length]);
            // The result is dropped; the call makes the smoother answer before the new copy has
            // had a frame.
            _copy.GetComponent<RopePathSmootherComponent>()!.GetPointAt(0.5f);
        }

        public void LetGo()
        {
            var holds = _copy!.GetComponentsInChildren<ParticleAttachmentComponent>();
            // Spawn neither enables the holds nor resets the scale, so a recycled copy matches a
            // built one only if recycling restores both.
            for (var i = 0; i < holds.Count; i++) holds[i].Enabled = false;
            _copy.Transform.LocalScale = new Vector3(0.5f);
        }

        public void Remove()
        {
            if (_making == Making.Recycled) _scene.Recycle(_copy);
            else _scene.Destroy(_copy);
        }

        /// <summary>
        /// Runs 15, 25 and 5 frames, the same 45 as a life in the hash test, but fetches the two
        /// holds by name instead of collecting them in a list and leaves the scale alone.
        /// </summary>
        public void Live(int life)
        {
            Spawn(life);
            Headless.Frames(15);
            _copy!.Transform.Find("hold")!.SceneObject.GetComponent<ParticleAttachmentComponent>()!.Enabled = false;
            _copy.Transform.Find("root hold")!.SceneObject.GetComponent<ParticleAttachmentComponent>()!.Enabled = false;
            Headless.Frames(25);
            Remove();
            Headless.Frames(5);
        }
    }
}
