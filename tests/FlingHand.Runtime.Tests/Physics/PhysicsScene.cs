/*
 * Gives the physics tests a small world to work in: a headless engine with an empty scene, helpers
 * that spawn ground, boxes and balls, and a component that records contacts. Time moves only when
 * a test calls Steps or Seconds, which run host frames until the physics step counter reaches a
 * target. The box, ball and ground helpers all go through Spawn. Dispose must be called to shut
 * the host down and remove its data folder.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.Storage;

namespace FlingHand.Runtime.Tests.Physics;

/// <summary>An empty headless scene with helpers to build bodies and run physics steps.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// A new folder for each instance, so tests running side by side don't share files.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fh-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsScene()
    {
        var scenes = new SceneRegistry().Add("Empty", _ => { });
        Host = new HeadlessHost(new GameDefinition { Scenes = scenes },
            new HostOptions { DataDirectory = _dataDir, LogToConsole = false, Seed = 1 }, SettingsStore.InMemory());
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run.</summary>
    public void Steps(int steps)
    {
        // Counts physics steps, not frames, as a frame need not run exactly one step.
        long target = Physics.StepCount + steps;
        int guard = 0;
        while (Physics.StepCount < target)
        {
            Host.RunFrame();
            // Stops a test from hanging when the counter stands still; for one step the limit is 1
            // * 4 + 10 = 14 frames.
            if (++guard > steps * 4 + 10) throw new InvalidOperationException("Physics is not stepping.");
        }
    }

    /// <summary>
    /// Rounded because float division can land just under a whole number: 0.3 / 0.02 must give 15
    /// steps, and a plain cast could give 14.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Engine.Clock.StepDeltaTime));

    /// <summary>
    /// Position, layer and components are set before Engine.Spawn, so the object enters the world
    /// complete and at its place.
    /// </summary>
    public SceneObject Spawn(string name, Vector3 position, Action<SceneObject>? build = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        build?.Invoke(o);
        return Engine.Spawn(o);
    }

    public BoxCollider Ground(float y = 0f, int layer = 0, float size = 40f)
    {
        // The box is 1 m thick and its centre is half a metre down, which puts the upper face
        // exactly at y. It gets no Body and so stays static.
        var o = Spawn("Ground", new Vector3(0, y - 0.5f, 0), g => g.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) }), layer);
        return o.GetComponent<BoxCollider>()!;
    }

    public Body Box(Vector3 position, float size = 1f, float mass = 1f, int layer = 0, string name = "Box")
    {
        var o = Spawn(name, position, b =>
        {
            b.AddComponent(new BoxCollider { Size = new Vector3(size) });
            b.AddComponent(new Body { Mass = mass });
        }, layer);
        return o.GetComponent<Body>()!;
    }

    public Body Ball(Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0, string name = "Ball")
    {
        var o = Spawn(name, position, b =>
        {
            b.AddComponent(new SphereCollider { Radius = radius });
            b.AddComponent(new Body { Mass = mass });
        }, layer);
        return o.GetComponent<Body>()!;
    }

    public void Dispose()
    {
        Host.Dispose();
        // Comes after the host is disposed, since files it still held open could block the
        // deletion. A folder that was never created also ends up in this catch, as
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

/// <summary>Records the contact and trigger calls its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Contact> Contacts = new();
    public readonly List<Collider> Triggers = new();
    public Action<Contact>? OnEachContact { get; set; }

    protected internal override void OnContact(Contact contact)
    {
        // Recorded before the callback runs, so the entry is there even if the callback throws or
        // destroys the object.
        Contacts.Add(contact);
        OnEachContact?.Invoke(contact);
    }

    protected internal override void OnTriggerEntered(Collider other) => Triggers.Add(other);
}
