using OreGuard.Desktop;
using OreGuard.Engine;
using OreGuard.Game;

// The desktop game: boots the world, opens the window and runs until it closes.
//   --bench [frames]     draws the 50x50 block field, an empty scene and plain cubes, prints the frame times
//   --screenshot FILE    runs a second of play and saves the window to FILE (PNG)
// Exit codes: 0 a normal end (also when the window is lost), 1 no window could be opened,
// 2 a developer switch that cannot be honoured, 3 the game stopped on a fault it could not get past.
NativeLogs.Apply();
if (args.Length > 0 && args[0] == "--bench")
    return Bench.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 300);

var quickStart = QuickStartOption.Parse(Environment.GetEnvironmentVariable(QuickStartOption.Variable), QuickStartOption.Levels(), out var refused);
if (refused is not null)
{
    Log.Error(refused);
    return 2;
}
try { GameWindow.CheckDisplay(); }
catch (InvalidOperationException e)
{
    Log.Error(e.Message);
    return 1;
}

GameBoot.Boot(quickStart);
using var window = new GameWindow();
try { window.Open(); }
catch (InvalidOperationException e)
{
    Log.Error(e.Message);
    return 1;
}
if (args.Length > 1 && args[0] == "--screenshot")
{
    for (int i = 0; i < 60; i++) window.Frame(1f / 60f);
    window.SavePng(args[1], Screen.width, Screen.height);
    Log.Info("Screenshot saved to " + args[1]);
    return 0;
}
try { return window.Run(); }
catch (OutOfMemoryException e)
{
    Log.Error("The game stops: " + e.Message);
    return GameWindow.StoppedOnFault;
}
