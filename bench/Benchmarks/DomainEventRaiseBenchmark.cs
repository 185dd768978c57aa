/*
 * Setup registers one method per listener with the static event registry, and Raise sends the same
 * prepared event to them on each call, so building the event is not timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One raise of a value-type domain event reaching ten live handlers.</summary>
[MemoryDiagnoser]
public class DomainEventRaiseBenchmark
{
    private sealed class Listener
    {
        public int Count;
        /// <summary>
        /// The running sum gives each handler a small visible effect; the event's player id is 1,
        /// so it counts the raises.
        /// </summary>
        public void HandleDashEnergyCharged(OnDashEnergyCharged e) => Count += e.ChargePlayerId;
    }

    /// <summary>
    /// Strong references that keep the listeners alive through the run, whether or not the registry
    /// holds its handlers strongly.
    /// </summary>
    private readonly List<Listener> m_listeners = new();
    private readonly OnDashEnergyCharged m_event = new(1, Vector3.One, Vector3.UnitX);

    [Params(10)]
    public int Handlers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        for (int i = 0; i < Handlers; i++)
        {
            var l = new Listener();
            m_listeners.Add(l);
            DomainEvents.Register<OnDashEnergyCharged>(l.HandleDashEnergyCharged);
        }
    }

    [Benchmark]
    public void Raise() => DomainEvents.Raise(m_event);

    [GlobalCleanup]
    public void Cleanup()
    {
        GC.KeepAlive(m_listeners);
        EngineLoop.Reset();
    }
}
