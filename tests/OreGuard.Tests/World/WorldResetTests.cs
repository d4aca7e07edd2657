using System.Reflection;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

/// <summary>A new world starts with none of the last world's statics: no scene singleton of a gone
/// object, and the game state, single-activation table and block table start afresh.</summary>
public class WorldResetTests
{
    /// <summary>Every scene singleton of the game: a static field of its own type named instance.</summary>
    static IEnumerable<FieldInfo> Singletons() =>
        typeof(GameBoot).Assembly.GetTypes()
            .Select(t => t.GetField("instance", BindingFlags.Public | BindingFlags.Static) ?? t.GetField("Instance", BindingFlags.Public | BindingFlags.Static))
            .Where(f => f is not null && f.FieldType.IsAssignableFrom(f.DeclaringType))!;

    [Fact]
    public void ANewWorldKeepsNothingOfAPlayedLevel()
    {
        using (var first = new GameHarness())
        {
            first.Step();
            LevelManager.instance!.NewLevel(1);
            Assert.True(first.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
            var nav = new GameObject("Nav").AddComponent<SingleActiver>();
            nav.type = SingleActiverType.Nav;
            nav.gameObject.SetActive(false);
            nav.gameObject.SetActive(true);
            Assert.NotEmpty(SingleActiver.singleDic);
            Assert.Contains(Singletons(), f => f.GetValue(null) is not null);
        }

        using var h = new GameHarness(boot: false);
        Assert.Empty(Singletons().Where(f => f.GetValue(null) is not null).Select(f => f.DeclaringType!.Name));
        Assert.Equal(GameState.Main, GameController.gameState);
        Assert.Empty(SingleActiver.singleDic);
        Assert.Null(AudioManager.currentMusic);
    }
}
