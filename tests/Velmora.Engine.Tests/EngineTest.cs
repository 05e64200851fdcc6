/*
 * Gives the engine tests their own Frame, a way to advance it and comparisons with a tolerance.
 * xUnit creates the test class anew for each test, so the constructor runs before each one and no
 * scene or clock carries over. Journal is the probe for lifecycle tests: its overrides write
 * "tag.Call" into a list the test supplies.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>Each test gets its own engine, current on its thread; behaviour exceptions fail the test.</summary>
public abstract class EngineTest
{
    protected readonly Frame frame;

    protected EngineTest()
    {
        frame = new Frame { rethrowExceptions = true };
    }

    protected void Step(int frames = 1, float dt = 0.125f)
    {
        for (var i = 0; i < frames; i++) frame.Step(dt);
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tol = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}

/// <summary>Writes every lifecycle call into a shared journal.</summary>
public class Journal : Behaviour
{
    public List<string> log = null!;
    public string tag = "";

    /// <summary>
    /// The log may still be null, because Awake and OnEnable run inside AddComponent before a
    /// caller can set it; those calls go unrecorded.
    /// </summary>
    void W(string what) => log?.Add($"{tag}.{what}");
    protected override void Awake() => W("Awake");
    protected override void OnEnable() => W("OnEnable");
    protected override void Start() => W("Start");
    protected override void Update() => W("Update");
    protected override void LateUpdate() => W("LateUpdate");
    protected override void OnDisable() => W("OnDisable");
    protected override void OnDestroy() => W("OnDestroy");
}
