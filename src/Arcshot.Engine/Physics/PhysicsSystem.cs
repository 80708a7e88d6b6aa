using System.Numerics;

namespace Arcshot.Engine.Physics;

/// <summary>
/// The engine's physics: one <see cref="PhysicsWorld"/> per scene, stepped once per fixed step while
/// <see cref="AutoSimulation"/> is on (each step after the fixed-step callbacks, its trigger reports right
/// after it). With automatic stepping off, worlds move only when someone calls <see cref="PhysicsWorld.Step"/>.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    readonly Engine engine;
    Vector3 gravity = new(0, -9.81f, 0);

    internal PhysicsSystem(Engine engine)
    {
        this.engine = engine;
        engine.Scenes.PhysicsWorldFactory = scene => new PhysicsWorld(this, scene);
        // The scenes that exist before physics was installed get their worlds now.
        for (int i = 0; i < engine.Scenes.LoadedCount; i++)
        {
            var scene = engine.Scenes.LoadedAt(i);
            scene.PhysicsWorld ??= new PhysicsWorld(this, scene);
        }
    }

    internal Engine Engine => engine;

    /// <summary>When true (the default) every loaded scene's world steps once per fixed step.</summary>
    public bool AutoSimulation { get; set; } = true;

    /// <summary>Gravity of every world; new worlds start with it, and setting it reaches the worlds there are.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            for (int i = 0; i < engine.Scenes.LoadedCount; i++)
                if (engine.Scenes.LoadedAt(i).PhysicsWorld is PhysicsWorld w) w.Gravity = value;
        }
    }

    /// <summary>The world of a scene (made when missing).</summary>
    public PhysicsWorld WorldOf(Scene scene)
    {
        if (scene.PhysicsWorld is PhysicsWorld w) return w;
        var made = new PhysicsWorld(this, scene);
        scene.PhysicsWorld = made;
        return made;
    }

    void IEngineSystem.OnFixedStep(float deltaTime)
    {
        var scenes = engine.Scenes;
        for (int i = 0; i < scenes.LoadedCount; i++)
        {
            if (scenes.LoadedAt(i).PhysicsWorld is not PhysicsWorld w) continue;
            if (AutoSimulation && w.HasContent) w.StepCore(deltaTime);
            // Reports of this step, and of hand steps taken in this step's callbacks.
            w.DeliverTriggerEvents();
        }
    }

    void IEngineSystem.OnObjectMoved(GameObject go)
    {
        if (go.Scene is null) return;
        var target = WorldOf(go.Scene);
        MoveTree(go, target);
    }

    static void MoveTree(GameObject go, PhysicsWorld target)
    {
        // Bodies first so that their colliders find them in the new world.
        foreach (var c in go.Components)
            if (c is Rigidbody rb && rb.world is not null && rb.world != target) { rb.Unregister(); rb.TryRegister(); }
        foreach (var c in go.Components)
            if (c is Collider col && col.world is not null && col.world != target) { col.Unregister(); col.TryRegister(); }
        foreach (var c in go.Components)
            if (c is Cloth cloth && cloth.world is not null && cloth.world != target) { cloth.Unregister(); cloth.TryRegister(); }
        foreach (var child in go.Transform.Children) MoveTree(child.GameObject, target);
    }
}

/// <summary>The running game's physics, reached statically.</summary>
public static class PhysicsEngine
{
    static PhysicsSystem S => Engine.Current.Physics;

    /// <summary>Whether worlds step by themselves once per fixed step.</summary>
    public static bool AutoSimulation
    {
        get => S.AutoSimulation;
        set => S.AutoSimulation = value;
    }

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    /// <summary>The physics world of a scene.</summary>
    public static PhysicsWorld WorldOf(Scene scene) => S.WorldOf(scene);
}
