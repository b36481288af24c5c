/*
 * Uses BenchmarkDotNet to time, and count allocations for, reading a transform's world position
 * six levels down a chain whose root has just been moved.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

[MemoryDiagnoser]
public class TransformBenchmarks
{
    private Transform _leaf;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var t = new GameObject("root").transform;
        for (int i = 0; i < 6; i++) t = t.gameObject.AddChild("c" + i, new System.Numerics.Vector3(1, 0, 0)).transform;
        _leaf = t;
    }

    [Benchmark]
    public System.Numerics.Vector3 WorldPositionOfDeepChild()
    {
        // Moving the root on each call changes the leaf's answer, so a position kept from the last
        // call cannot serve.
        _leaf.root.localPosition += new System.Numerics.Vector3(0.001f, 0, 0);
        return _leaf.position;
    }
}
