/*
 * Checks that an engine's RenderRegistry lists a component exactly while it is enabled, active and
 * not destroyed, and that the main camera, the settings and the version behave to match. The kinds
 * table pairs each component type with a way to add it and a way to find it, so two theories run
 * the same steps on every kind. A registry is fetched per engine with RenderRegistry.For, while
 * Camera.Main and RenderSettings.Current answer for the current engine. With two hosts alive,
 * MakeCurrent therefore decides what they return.
 */
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// A renderer must be found both in the common Renderers list and in the list of its own type;
    /// cameras and lights have one list each.
    /// </summary>
    static readonly Dictionary<string, (Func<GameObject, Behaviour> Add, Func<RenderRegistry, Behaviour, bool> Listed)> kinds = new()
    {
        ["mesh renderer"] = (go => go.AddComponent<MeshRenderer>(), (r, b) => Has(r.Renderers, b) && Has(r.MeshRenderers, b)),
        ["skinned mesh renderer"] = (go => go.AddComponent<SkinnedMeshRenderer>(), (r, b) => Has(r.Renderers, b) && Has(r.SkinnedMeshRenderers, b)),
        ["sprite renderer"] = (go => go.AddComponent<SpriteRenderer>(), (r, b) => Has(r.Renderers, b) && Has(r.SpriteRenderers, b)),
        ["camera"] = (go => go.AddComponent<Camera>(), (r, b) => Has(r.Cameras, b)),
        ["light"] = (go => go.AddComponent<Light>(), (r, b) => Has(r.Lights, b)),
    };

    /// <summary>
    /// Compares by reference, so a clone is never taken for its source.
    /// </summary>
    static bool Has<T>(RenderList<T> list, Behaviour b) where T : class
    {
        foreach (var item in list)
            if (ReferenceEquals(item, b)) return true;
        return false;
    }

    public static TheoryData<string> Kinds => new(kinds.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Listed_exactly_while_enabled_and_active_until_destroyed(string kind)
    {
        using var host = new HeadlessHost();
        var (add, listed) = kinds[kind];
        var registry = RenderRegistry.For(host.Engine);
        var parent = new GameObject("parent");
        var go = new GameObject("thing");
        // The component sits on the child, so switching the parent off tests that activity passes
        // down the hierarchy.
        go.Transform.SetParent(parent.Transform);
        var component = add(go);
        Assert.True(listed(registry, component));

        component.Enabled = false;
        Assert.False(listed(registry, component));
        component.Enabled = true;
        Assert.True(listed(registry, component));

        parent.SetActive(false);
        Assert.False(listed(registry, component));
        parent.SetActive(true);
        Assert.True(listed(registry, component));

        EngineObject.Destroy(parent);
        // Destroy only marks the object; it leaves the lists during the next tick, so code running
        // in between still finds it.
        Assert.True(listed(registry, component));
        host.Tick();
        Assert.False(listed(registry, component));
        // The common Renderers list covers the three renderer kinds, so these three counts reach
        // every kind in the table.
        Assert.Equal(0, registry.Renderers.Count + registry.Cameras.Count + registry.Lights.Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Templates_are_never_listed_and_their_copies_are(string kind)
    {
        using var host = new HeadlessHost();
        var (add, listed) = kinds[kind];
        var registry = RenderRegistry.For(host.Engine);
        host.Engine.Resources.RegisterTemplate("Prefab/Thing", () =>
        {
            var go = new GameObject("thing");
            add(go);
            return go;
        });
        var template = host.Engine.Resources.LoadTemplate("Prefab/Thing")!;
        // Index 1 is the component that add has just attached; index 0 belongs to one the object
        // had already.
        var templateComponent = (Behaviour)template.Components[1];
        Assert.False(listed(registry, templateComponent));

        var first = EngineObject.Instantiate(template);
        // Copied from a live instance and not from the template, so both ways of making a copy are
        // covered.
        var second = EngineObject.Instantiate(first);
        Assert.True(listed(registry, (Behaviour)first.Components[1]));
        Assert.True(listed(registry, (Behaviour)second.Components[1]));

        EngineObject.Destroy(first);
        host.Tick();
        Assert.False(listed(registry, (Behaviour)first.Components[1]));
        // Removing one copy must take out that entry alone.
        Assert.True(listed(registry, (Behaviour)second.Components[1]));
        Assert.False(listed(registry, templateComponent));
    }

    [Fact]
    public void The_main_camera_is_the_first_listed_one_unless_another_is_marked_main()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);

        var first = new GameObject("first").AddComponent<Camera>();
        var second = new GameObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        second.IsMain = true;
        Assert.Same(second, Camera.Main);

        // The mark counts only while the camera is listed, so disabling the marked one hands the
        // role back to the first.
        second.Enabled = false;
        Assert.Same(first, Camera.Main);

        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Each_engine_keeps_its_own_lists_and_settings()
    {
        using var a = new HeadlessHost();
        var cameraA = new GameObject("a").AddComponent<Camera>();
        new GameObject("lamp").AddComponent<Light>();
        RenderSettings.Current.AmbientLight = Color.Black;

        using var b = new HeadlessHost();
        // New objects and Camera.Main go to the current engine, so this must come before the
        // second camera is made.
        b.Engine.MakeCurrent();
        Assert.Null(Camera.Main);
        var cameraB = new GameObject("b").AddComponent<Camera>();

        Assert.Same(cameraB, Camera.Main);
        Assert.Equal(1, RenderRegistry.For(b.Engine).Cameras.Count);
        Assert.Equal(0, RenderRegistry.For(b.Engine).Lights.Count);
        // Black was set through Current while the first engine was current, so it must show up in
        // that engine's settings alone.
        Assert.NotEqual(Color.Black, RenderSettings.For(b.Engine).AmbientLight);
        Assert.Equal(Color.Black, RenderSettings.For(a.Engine).AmbientLight);
        a.Engine.MakeCurrent();
        Assert.Same(cameraA, Camera.Main);
    }

    [Fact]
    public void Walking_the_lists_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject($"crate {i}");
            go.AddComponent<MeshFilter>().SharedMesh = Meshes.Cube();
            go.AddComponent<MeshRenderer>();
        }
        new GameObject("camera").AddComponent<Camera>();
        var registry = RenderRegistry.For(host.Engine);
        // Nests the two lists as a draw pass would and looks up Camera.Main in the inner loop, so
        // that lookup is measured too.
        int Walk()
        {
            int vertices = 0;
            foreach (var camera in registry.Cameras)
                foreach (var renderer in registry.MeshRenderers)
                    vertices += renderer.SharedMesh!.VertexCount + (Camera.Main == camera ? 1 : 0);
            return vertices;
        }
        // An unmeasured walk first, so that one-time costs such as compiling the code stay out of
        // the count.
        Walk();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = Walk();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each of the 20 cubes has 24 vertices, plus 1 because the only camera is the main one: 20
        // * 25 = 500.
        Assert.Equal(20 * 25, total);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_version_moves_when_members_join_or_leave()
    {
        using var host = new HeadlessHost();
        var registry = RenderRegistry.For(host.Engine);
        int v0 = registry.Version;
        var light = new GameObject("lamp").AddComponent<Light>();
        int v1 = registry.Version;
        // Disabling counts as leaving, although the component itself lives on.
        light.Enabled = false;

        Assert.True(v1 > v0);
        Assert.True(registry.Version > v1);
    }
}
