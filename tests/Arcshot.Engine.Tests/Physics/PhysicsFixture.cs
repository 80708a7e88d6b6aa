/*
 * Builds balls and boxes for physics tests and records what a trigger reports. Both builders
 * create a GameObject, place it and then add and size its components, so a test states just the
 * values it cares about. A TriggerLog on the zone's object turns the callbacks into strings, or
 * into a bare count, that the test reads afterwards.
 */
using System.Numerics;
using Arcshot.Engine.Physics;

namespace Arcshot.Engine.Tests.Physics;

/// <summary>Small bodies for physics tests.</summary>
static class Bodies
{
    public static Rigidbody Ball(Vector3 position, float radius = 0.25f, float mass = 1f, string name = "ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        go.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    public static BoxCollider Box(Vector3 position, Vector3 size, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}

/// <summary>Writes down the trigger reports of its object.</summary>
sealed class TriggerLog : Behaviour, ITriggerListener
{
    public readonly List<string> Events = new();
    public Action<Collider>? OnEnter;
    /// <summary>Only counts (writing names down allocates).</summary>
    public bool Quiet;
    public int Count;

    /// <summary>
    /// Quiet returns before OnEnter as well, so a quiet log counts without calling the hook. The
    /// entry is written before the hook runs, so it stays even when OnEnter throws.
    /// </summary>
    public void OnTriggerEnter(Collider other)
    {
        Count++;
        if (Quiet) return;
        Events.Add("enter " + other.Name);
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other)
    {
        Count++;
        if (!Quiet) Events.Add("leave " + other.Name);
    }
}
