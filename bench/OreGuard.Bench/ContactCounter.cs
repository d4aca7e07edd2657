using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>Counts the trigger contacts its object hears (the floor benchmark's check).</summary>
public sealed class ContactCounter : Component
{
    public ContactCounts counts = null!;
    protected internal override void OnTriggerEnter(Collider other) => counts.enters++;
    protected internal override void OnTriggerStay(Collider other) => counts.stays++;
    protected internal override void OnTriggerExit(Collider other) => counts.exits++;
}
