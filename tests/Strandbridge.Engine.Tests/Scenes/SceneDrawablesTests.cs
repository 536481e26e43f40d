/*
 * Checks which components a scene lists as drawable, and in what order, as objects are created,
 * destroyed, pooled and reused. Changes by Destroy are looked at both before and after a headless
 * frame, because removal from the list waits for that frame.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Scenes;

public class SceneDrawablesTests
{
    private readonly HeadlessHost _headless = new();
    private readonly Scene _scene;

    public SceneDrawablesTests() => _scene = _headless.Host.Scenes.LoadEmpty();

    [Fact]
    public void The_scene_lists_what_is_drawn_in_creation_order_and_forgets_it_once_removed()
    {
        var block = _scene.CreateObject("block").AddComponent<MeshRenderer>();
        // A plain component between the drawable ones, which must not appear in the list.
        _scene.CreateObject("logic").AddComponent(new Probe { Journal = new List<string>(), Label = "p" });
        var tube = _scene.CreateObject("tube").AddComponent<RopeTubeRenderer>();
        var burst = _scene.CreateObject("burst").AddComponent<ParticleEffect>();
        var label = _scene.CreateObject("label").AddComponent<WorldLabel>();
        _headless.Frame();

        Assert.Equal(new Component[] { block, tube, burst, label }, _scene.Drawables);

        _scene.Destroy(tube.SceneObject);
        // Still listed right after Destroy; the following frame takes it out.
        Assert.Contains(tube, _scene.Drawables);
        _headless.Frame();
        Assert.Equal(new Component[] { block, burst, label }, _scene.Drawables);
    }

    [Fact]
    public void A_pooled_copy_taken_again_moves_to_the_back_of_the_drawables_like_a_fresh_one()
    {
        var template = new Template("spark", static (scene, parent) =>
        {
            var root = scene.CreateObject("spark", parent);
            root.AddComponent<ParticleEffect>();
            return root;
        });
        var first = _scene.InstantiatePooled(template, default, System.Numerics.Quaternion.Identity).GetComponent<ParticleEffect>()!;
        var later = _scene.CreateObject("later").AddComponent<MeshRenderer>();
        _scene.Release(first.SceneObject);
        _headless.Frame();

        Assert.False(first.IsActiveAndEnabled);
        // A released copy is switched off but stays in the list, so whoever draws from it must
        // also check that the component is active.
        Assert.Contains(first, _scene.Drawables);

        var again = _scene.InstantiatePooled(template, default, System.Numerics.Quaternion.Identity).GetComponent<ParticleEffect>();
        Assert.Same(first, again);
        // The same instance comes back, yet it now stands behind the renderer created after it, as
        // a new object would.
        Assert.Equal(new Component[] { later, first }, _scene.Drawables);
    }
}
