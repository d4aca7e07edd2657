using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>Writes the trigger contacts of its object into a shared journal ("a+b" enter, "a-b" exit) and counts stays.</summary>
public sealed class ContactLog : Component
{
    public static readonly List<string> journal = new();
    public int stays;

    protected internal override void OnTriggerEnter(Collider other) => journal.Add($"{name}+{other.name}");
    protected internal override void OnTriggerStay(Collider other) => stays++;
    protected internal override void OnTriggerExit(Collider other) => journal.Add($"{name}-{other.name}");
}
