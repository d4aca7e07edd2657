using OreGuard.Engine;
using OreGuard.Game;

// Console entry until the window backend lands: boots the game and runs a few seconds headless.
GameBoot.Boot(GameBoot.QuickStartLevel());
for (int i = 0; i < 120; i++) Runtime.Step(1f / 60f);
Log.Info("OreGuard ran 120 frames headless.");
