/*
 * Lets BenchmarkDotNet time two MathX rotation helpers and report what they allocate.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Seafloor.Engine.Maths;

namespace Seafloor.Bench;

[MemoryDiagnoser]
public class MathBench
{
    /// <summary>
    /// Kept in a field so that the JIT can't treat the input as a constant.
    /// </summary>
    private Vector3 _f = new(0.3f, 0.2f, 0.9f);

    [Benchmark] public Quaternion LookRotation() => MathX.LookRotation(_f, MathX.Up);
    [Benchmark] public Vector3 EulerRoundTrip() => MathX.ToEuler(MathX.Euler(10, 20, 30));
}
