using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;

namespace OreGuard.Bench;

/// <summary>What a contact listener of the engine scene heard, counted once per contact.</summary>
public sealed class ContactCounts
{
    public long enters, stays, exits;
}
