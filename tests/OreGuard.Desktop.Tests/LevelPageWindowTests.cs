using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>
/// The level page in the real window: walked with its next arrow from level 1 to the endless entry,
/// each card titled and named, the ten levels' cards showing pictures of their maps and the endless
/// entry its icon. Set OREGUARD_TEST_SHOTS to a folder to keep a picture of each card.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelPageWindowTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly WindowFixture fixture;
    readonly string saves = Path.Combine(Path.GetTempPath(), "oreguard-levelpage-" + Guid.NewGuid().ToString("N"));
    readonly string? oldSaves = Environment.GetEnvironmentVariable("OREGUARD_DATA_DIR");

    public LevelPageWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", saves);
    }

    public void Dispose()
    {
        Runtime.Reset();
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", oldSaves);
        if (Directory.Exists(saves)) Directory.Delete(saves, true);
    }

    static void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) Runtime.Step(Dt);
    }

    static int Count(RColor[,] px, RectF r, Func<RColor, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(px.GetLength(0), (int)(r.y + r.height)); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(px.GetLength(1), (int)(r.x + r.width)); x++)
                if (match(px[y, x])) n++;
        return n;
    }

    static RColor Ray(Color c) => new((byte)(c.r * 255f + 0.5f), (byte)(c.g * 255f + 0.5f), (byte)(c.b * 255f + 0.5f), (byte)255);

    [WindowFact]
    public void The_level_page_lists_the_ten_levels_with_pictures_of_their_maps_and_the_endless_entry()
    {
        // Every level unlocked, so that each card is drawn plainly (no lock over its picture but the endless one's).
        Directory.CreateDirectory(saves);
        SaveManager.SaveData(LevelManager.SaveFile, new LevelStorage { highestLevel = 10, atLevel = -1 });
        var window = fixture.Fresh(320, 240);
        GameBoot.Boot();
        Runtime.Step(Dt);
        var (w, h) = GameWindow.SizeFor(Screen.orientation);
        Screen.width = w; Screen.height = h;
        Run(0.8f);

        var menu = MainMenu.instance!;
        var page = GamePageUI.instance!;
        var cards = page.levelCellPrt!.transform;
        Assert.Equal(11, menu.levelDataList.Count);
        Assert.Equal(11, cards.childCount);
        menu.SetCurrentLevelIndex(1);
        page.UpdateGameInfo();
        Run(0.6f);

        var kinds = LevelFile.SharedTable().kinds;
        var wall = Ray(kinds[BlockType.BLACK].color);
        var stone = Ray(kinds[BlockType.STONE].color);
        var shots = Environment.GetEnvironmentVariable("OREGUARD_TEST_SHOTS");
        for (int n = 1; n <= 11; n++)
        {
            Assert.Equal(n, menu.GetCurrentLevelIndex());
            var card = cards.GetChild(n - 1).gameObject.GetComponent<ShowLevelCell>()!;
            Assert.Equal(ShowLevelCell.TitleOf(n), page.currentLevelTxt!.text);
            Assert.Equal(ShowLevelCell.TitleOf(n), card.indexText!.text);
            Assert.Equal(menu.levelDataList[n - 1].Name, card.levelNameText!.text);
            Assert.False(string.IsNullOrWhiteSpace(card.levelNameText.text));

            var px = window.RenderToPixels(w, h);
            if (shots is { Length: > 0 })
            {
                Directory.CreateDirectory(shots);
                window.SavePng(Path.Combine(shots, $"level-page-{n}.png"), w, h);
            }
            var r = RectTransform.Of(card.levelSprite!.gameObject).GetScreenRect();
            Assert.True(r.x >= 0 && r.xMax <= w && r.y >= 0 && r.yMax <= h, $"card {n}'s picture is off the screen ({r})");
            int walls = Count(px, r, c => Pixels.Near(c, wall, 8));
            int stones = Count(px, r, c => Pixels.Near(c, stone, 8));
            if (n <= 10)
            {
                // The map's wall runs round the picture and its ground is mostly stone (both darker under the
                // shade of the chunks that start locked; the start chunk and the graves' show them plain).
                Assert.True(walls > 50, $"card {n} shows no map wall ({walls} wall pixels in {r})");
                Assert.True(stones > 50, $"card {n} shows no stone ({stones} stone pixels in {r})");
            }
            else Assert.True(walls < 20 && stones < 20, $"the endless card shows a map ({walls} wall, {stones} stone pixels)");

            if (n < 11)
            {
                var next = page.nextLevelBtn!;
                var at = RectTransform.Of(next).GetScreenRect().center;
                var hit = EventSystem.Raycast(at);
                Assert.True(hit is not null && (hit == next || hit.transform.IsChildOf(next.transform)), $"the next arrow is covered by {hit?.name}");
                Input.SetMouse(at, true); Runtime.Step(Dt);
                Input.SetMouse(at, false); Runtime.Step(Dt);
                Run(0.8f);
            }
        }
    }
}
