/*
 * Runs physics tests on a headless engine and builds the objects they collide. A test creates the
 * fixture first, which starts the host on an empty scene, then adds bodies, shapes or terrain
 * through the static builders. Step advances the simulation, and disposing the fixture disposes
 * the host. A Recorder added to an object collects the callbacks raised during those steps, for
 * the test to assert on afterwards.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

/// <summary>A headless engine with an empty scene, stepping exactly one physics step per frame.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        var list = new BuildList().Add("Physics", _ => { });
        // The frame time has to equal Dt, or RunFrames(n) would no longer make n physics steps.
        Host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false }, frameTime: 0.02);
        Host.Start();
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld World => Host.Engine.GetSystem<PhysicsWorld>();
    public const float Dt = 0.02f;

    public void Step(int steps = 1) => Host.RunFrames(steps);

    public static SceneObject Body(string name, Vector3 position, Action<PhysicsBody>? init = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<PhysicsBody>(b => init?.Invoke(b));
        return o;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        // No PhysicsBody comes with the collider; a test that wants the box to move adds one to
        // the returned object.
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        return o;
    }

    /// <summary>Terrain 64 m x 64 m from (-32, 0, -32), 1 m cells; height(x, z) decides each sample.</summary>
    public static (SceneObject Obj, Heightfield Field) Terrain(Func<float, float, float>? height = null, int layer = Layers.Ground)
    {
        // 65 samples a side bound 64 cells. Sample i lies at x = i - 32, so 0 maps to -32 and 64
        // to 32, and height receives those same coordinates.
        var f = new Heightfield(65, 65, 1f, new Vector3(-32f, 0f, -32f));
        for (int j = 0; j < 65; j++)
            for (int i = 0; i < 65; i++)
                f[i, j] = height?.Invoke(i - 32f, j - 32f) ?? 0f;
        var o = new SceneObject("Terrain") { Layer = layer };
        o.AddComponent<TerrainCollider>(c => c.Heightfield = f);
        return (o, f);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every physics callback it receives as "Kind:other" into a shared list.</summary>
internal sealed class Recorder : Behaviour
{
    [NonSerialized] public List<string> Events = new();
    [NonSerialized] public List<Collision> Collisions = new();

    public override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
    public override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    public override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);
    public override void OnCollisionEnter(Collision c) { Events.Add("CollisionEnter:" + c.Collider.Name); Collisions.Add(c); }
    public override void OnCollisionExit(Collision c) { Events.Add("CollisionExit:" + c.Collider.Name); Collisions.Add(c); }

    /// <summary>
    /// Matches by prefix: "TriggerEnter" counts entries with any collider, and "TriggerEnter:Box"
    /// also counts one named "Box2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
