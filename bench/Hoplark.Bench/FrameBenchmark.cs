using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Hoplark.Bench;

/// <summary>One headless frame of 1,000 objects, each with an every-frame component, a rigid body and a renderer.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    EngineLoop m_loop;

    sealed class Spinner : Component
    {
        protected internal override void OnUpdate() => Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(Time.Delta, 0f, 0f);
    }

    [GlobalSetup]
    public void Setup()
    {
        m_loop = new EngineLoop(new ManualClock());
        for (int i = 0; i < 1000; i++)
        {
            var obj = MeshRenderer.Create("Item" + i, PrimitiveKind.Box, new Color(0.4f, 0.7f, 0.9f)).SceneObject;
            obj.Transform.Position = new Vector3(i % 40 * 2f, 1f + i / 40, 0f);
            obj.AddComponent<Spinner>();
            var body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
        }
        // Warm up: starts, first steps, lists grown to size.
        m_loop.Step(120);
    }

    [Benchmark]
    public void Frame() => m_loop.Step();
}
