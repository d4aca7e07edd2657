/*
 * Provides a saver whose success or failure a test can choose, and which logs its calls into a
 * list supplied by the caller.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

/// <summary>A saver that writes a <see cref="TestStorage"/> carrying its number, or fails.</summary>
public sealed class FileSaver : ISaver
{
    public readonly string file;
    public readonly int number;
    public readonly List<string> calls;
    public string? failWith;

    public FileSaver(string file, int number, List<string> calls) { this.file = file; this.number = number; this.calls = calls; }

    public void SaveData()
    {
        // Recorded before the possible throw, so a failed save still shows in the list; savers
        // sharing one list also reveal their order.
        calls.Add(file);
        if (failWith is not null) throw new IOException(failWith);
        SaveManager.SaveData(file, new TestStorage { test = number });
    }

    public void LoadData() { }
}
