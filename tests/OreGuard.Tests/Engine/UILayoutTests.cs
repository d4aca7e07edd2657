/*
 * Checks where UI elements end up on screen and what reaches the draw list. Tests build a canvas
 * tree with the helpers from UITestBase, change anchors, layout groups, transforms or the screen
 * size, and compare the result of GetScreenRect or the commands from Draw with figures worked out
 * by hand. Asking for a screen rect brings the layout up to date by itself, so many tests step no
 * frame; those about the per-frame layout call h.Step on purpose. Screen coordinates grow to the
 * right and downwards, with the origin at the top left.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Xunit;

namespace OreGuard.Tests.Engine;

public class UILayoutTests : UITestBase
{
    // Canvas reference 1280x720, half width half height: 1280x720 -> scale 1, 1920x1080 -> 1.5, 720x1280 -> 1.
    [Theory]
    [InlineData("corner", 1280, 720, 10, 20, 100, 50)]
    [InlineData("corner", 1920, 1080, 15, 30, 150, 75)]
    [InlineData("stretch", 1280, 720, 10, 20, 1260, 680)]
    [InlineData("stretch", 1920, 1080, 15, 30, 1890, 1020)]
    [InlineData("stretch", 720, 1280, 10, 20, 700, 1240)]
    [InlineData("bottomRight", 1280, 720, 1175, 665, 100, 50)]
    [InlineData("bottomRight", 1920, 1080, 1762.5, 997.5, 150, 75)]
    [InlineData("topBar", 1280, 720, 0, 10, 1280, 60)]
    [InlineData("topBar", 1920, 1080, 0, 15, 1920, 90)]
    [InlineData("centre", 1920, 1080, 885, 502.5, 150, 75)]
    public void AnchorsPivotsAndStretchGiveScreenRects(string kind, int sw, int sh, float x, float y, float w, float hgt)
    {
        // At a match of one half the two ratios are blended by their geometric mean. For 720x1280
        // they are 0.5625 and 1.7778, whose product is 1, so the scale is 1; a plain average would
        // give 1.17.
        Screen.width = sw; Screen.height = sh;
        var canvas = MakeCanvas();
        var go = new GameObject(kind);
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        switch (kind)
        {
            case "corner": rt.anchorMin = rt.anchorMax = Vector2.Zero; rt.pivot = Vector2.Zero; rt.anchoredPosition = new(10, 20); rt.sizeDelta = new(100, 50); break;
            // With stretched anchors sizeDelta is added to the parent's size: 1280 - 20 = 1260.
            // The centred pivot splits the difference, which leaves 10 at the left and 20 at the
            // top.
            case "stretch": rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = new(-20, -40); break;
            // The pivot is the element's own far corner, so x is 1280 - 5 - 100 = 1175 and y is
            // 720 - 5 - 50 = 665. At scale 1.5 both are multiplied: 1762.5 and 997.5.
            case "bottomRight": rt.anchorMin = rt.anchorMax = Vector2.One; rt.pivot = Vector2.One; rt.anchoredPosition = new(-5, -5); rt.sizeDelta = new(100, 50); break;
            // Stretched across but fixed in height, because the anchors differ in x only. A y of 0
            // is the top edge.
            case "topBar": rt.anchorMin = Vector2.Zero; rt.anchorMax = new(1, 0); rt.pivot = new(0.5f, 0); rt.anchoredPosition = new(0, 10); rt.sizeDelta = new(0, 60); break;
            // Anchors and pivot keep their defaults, which are the centre: 1920 / 2 - 150 / 2 =
            // 885.
            case "centre": rt.sizeDelta = new(100, 50); break;
        }
        AssertRect(new RectF(x, y, w, hgt), rt.GetScreenRect());
    }

    [Fact]
    public void ScaleOfAParentScalesItsChildrenAroundItsPivot()
    {
        var canvas = MakeCanvas();
        var panel = Box(canvas, "panel", 100, 100, 200, 200);
        // Moving the pivot shifts the rect relative to its anchored position, so the position is
        // set again on the next line to keep the rect at 100 to 300.
        panel.pivot = new Vector2(0.5f, 0.5f);
        panel.anchoredPosition = new Vector2(200, 200); // pivot at (200, 200): rect 100..300
        var child = Box(panel.gameObject, "child", 0, 0, 50, 50);
        // Halving around the pivot at 200 turns 100..300 into 150..250. The child keeps its place
        // at the panel's corner and shrinks from 50 to 25.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect(new RectF(150, 150, 100, 100), panel.GetScreenRect());
        AssertRect(new RectF(150, 150, 25, 25), child.GetScreenRect());
    }

    [Fact]
    public void ScreenPositionSetThroughTheTransformMovesTheElementAndSurvivesAResize()
    {
        Screen.width = 1920; Screen.height = 1080; // scale 1.5
        var canvas = MakeCanvas();
        var holder = Box(canvas, "holder", 40, 40, 400, 400, image: false);
        var marker = Box(holder.gameObject, "marker", 0, 0, 20, 10);
        marker.pivot = new Vector2(0.5f, 0.5f);

        // Lays the marker out once before it is moved; the pooled element further down covers the
        // case without this.
        marker.GetScreenRect();
        // The position names the pivot, here the middle. The size of 20 by 10 becomes 30 by 15 at
        // scale 1.5, hence the half sizes taken off below.
        marker.transform.position = new Vector3(600, 300, 0); // a screen point, as the world markers do
        AssertRect(new RectF(600 - 15, 300 - 7.5f, 30, 15), marker.GetScreenRect());
        Assert.Equal(new Vector3(600, 300, 0), marker.position);

        marker.position = new Vector3(900, 450, 0);
        Assert.Equal(new Vector2(900, 450), marker.GetScreenRect().center);
        // What is kept is the position in canvas units: 900 / 1.5 - 40 = 560. At scale 1 the same
        // value puts the centre at 40 + 560 = 600.
        var anchored = marker.anchoredPosition;
        Screen.width = 1280; Screen.height = 720;
        Assert.Equal(anchored, marker.anchoredPosition);
        var r = marker.GetScreenRect();
        Assert.Equal(40 + anchored.X, r.center.X, 3);

        // A pooled copy, never laid out, placed while inactive and then shown.
        var pooled = Box(holder.gameObject, "pooled", 0, 0, 20, 10);
        pooled.gameObject.SetActive(false);
        // The position is set while the object is inactive and must survive activation and the
        // first layout. This box has its pivot at the top left, so the corner is compared.
        pooled.transform.position = new Vector3(500, 200, 0);
        pooled.gameObject.SetActive(true);
        Draw();
        Assert.Equal(new Vector2(500, 200), pooled.GetScreenRect().position());
    }

    [Fact]
    public void EveryFrameLeavesTransformsAtTheirScreenPlace()
    {
        var canvas = MakeCanvas();
        var corner = Box(canvas, "coinTarget", 0, 0, 40, 40, image: false);
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.pivot = new Vector2(0.5f, 0.5f);
        corner.anchoredPosition = new Vector2(-50, -50);
        h.Step(); // nothing drawn: the frame alone lays the canvas out
        // The transform is read directly, without asking for a rect, so the value is right only if
        // the frame wrote it: 1280 - 50 and 720 - 50. At scale 1.5 the margin of 50 becomes 75.
        Assert.Equal(new Vector3(1230, 670, 0), corner.transform.position);
        Screen.width = 1920; Screen.height = 1080;
        h.Step();
        Assert.Equal(new Vector3(1920 - 75, 1080 - 75, 0), corner.transform.position);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 5)]
    [InlineData(TextAnchor.MiddleCenter, 105, 5)]  // 400 wide, 10 padding each side: 380 free, row of 190 -> 95 + 10
    [InlineData(TextAnchor.LowerRight, 200, 5)]
    public void HorizontalGroupPlacesChildrenInARowWithAlignment(TextAnchor align, float firstX, float firstY)
    {
        var canvas = MakeCanvas();
        var row = Box(canvas, "row", 0, 0, 400, 60, image: false);
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 10;
        g.childAlignment = align;
        var a = Box(row.gameObject, "a", 0, 0, 60, 50);
        var hidden = Box(row.gameObject, "hidden", 0, 0, 500, 50);
        // An inactive child takes no space. Counted in, its 500 would overflow the row and shift
        // the others.
        hidden.gameObject.SetActive(false);
        var b = Box(row.gameObject, "b", 0, 0, 120, 50);
        var ra = a.GetScreenRect(); var rb = b.GetScreenRect();
        Assert.Equal(firstX, ra.x, 3);
        // The padding leaves 60 - 5 - 5 = 50, exactly the height of the children, so vertical
        // alignment has no room to act and y is 5 in all three cases.
        Assert.Equal(firstY, ra.y, 3);
        Assert.Equal(ra.xMax + 10, rb.x, 3);
        Assert.Equal(120, rb.width, 3);
    }

    [Fact]
    public void VerticalGroupWithFitterGrowsToItsChildrenAndCanStretchThem()
    {
        var canvas = MakeCanvas();
        var list = Box(canvas, "list", 0, 0, 300, 10, image: false);
        var g = list.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(0, 0, 8, 8);
        g.spacing = 4;
        // Taking control of the width and forcing expansion stretches the cells from 50 to the
        // list's full 300.
        g.childControlWidth = true;
        g.childForceExpandWidth = true;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Box(list.gameObject, "cell" + i, 0, 0, 50, 40);
        // This single pass must both grow the list from 10 to 8 + 120 + 8 + 8 = 144 and place the
        // cells by that result.
        Draw(); // one layout pass
        var r = list.GetScreenRect();
        Assert.Equal(8 + 3 * 40 + 2 * 4 + 8, r.height, 3);
        var last = list.transform.GetChild(2).GetComponent<RectTransform>()!.GetScreenRect();
        AssertRect(new RectF(0, 8 + 2 * 44, 300, 40), last);
    }

    [Fact]
    public void NestedGroupsTakeTheirRowsPreferredSizes()
    {
        var canvas = MakeCanvas();
        var list = Box(canvas, "list", 0, 0, 500, 500, image: false);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childControlHeight = true;
        v.childControlWidth = true;
        var rows = new List<RectTransform>();
        for (int r = 0; r < 3; r++)
        {
            // The rows start with no size, so their final sizes can come only from what their own
            // groups prefer.
            var row = Box(list.gameObject, "row" + r, 0, 0, 0, 0, image: false);
            var hg = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            hg.spacing = 5;
            // Row r holds r + 1 cells, each 40 wide. The last row is 3 * 40 + 2 * 5 = 130 wide and
            // 40 high, and starts at 20 + 30 = 50.
            for (int c = 0; c <= r; c++) Box(row.gameObject, "c", 0, 0, 40, 20 + 10 * r);
            rows.Add(row);
        }
        Draw();
        AssertRect(new RectF(0, 0, 40, 20), rows[0].GetScreenRect());
        AssertRect(new RectF(0, 20, 85, 30), rows[1].GetScreenRect());
        AssertRect(new RectF(0, 50, 130, 40), rows[2].GetScreenRect());
        AssertRect(new RectF(90, 50, 40, 40), rows[2].transform.GetChild(2).GetComponent<RectTransform>()!.GetScreenRect());
    }

    [Fact]
    public void CanvasUnderAPlainObjectStillTakesScreenPositions()
    {
        Screen.width = 1920; Screen.height = 1080;
        var root = new GameObject("ui root");
        // The parent's offset and scale must not leak into a screen canvas. The marker keeps 10 *
        // 1.5 = 15 pixels and lands on the exact point it is given.
        root.transform.position = new Vector3(7, 8, 9);
        root.transform.localScale = new Vector3(2, 2, 2);
        var canvas = MakeCanvas();
        canvas.transform.SetParent(root.transform, false);
        var marker = Box(canvas, "marker", 0, 0, 10, 10);
        marker.GetScreenRect();
        marker.transform.position = new Vector3(300, 400, 0);
        AssertRect(new RectF(300, 400, 15, 15), marker.GetScreenRect(), 0.05f);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 4, 1, 110)]   // child 4 is in row 1, column 1
    [InlineData(GridConstraint.FixedRowCount, 1, 4, 4, 0)]        // one row: child 4 is in column 4
    [InlineData(GridConstraint.Flexible, 0, 4, 1, 110)]           // 340 wide fits three 100 cells with spacing 10
    public void GridFillsRowsOfCells(GridConstraint constraint, int count, int child, int col, float y)
    {
        var canvas = MakeCanvas();
        var grid = Box(canvas, "grid", 0, 0, 340, 400, image: false);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        g.constraint = constraint;
        g.constraintCount = count;
        // The children's own size of 1 is replaced by cellSize. In the flexible case three columns
        // need 3 * 100 + 2 * 10 = 320 and a fourth would need 430, so child 4 wraps to row 1,
        // column 1.
        for (int i = 0; i < 5; i++) Box(grid.gameObject, "c" + i, 0, 0, 1, 1);
        var r = grid.transform.GetChild(child).GetComponent<RectTransform>()!.GetScreenRect();
        AssertRect(new RectF(col * 110, y, 100, 100), r);
    }

    [Fact]
    public void DrawListFollowsSortingAndSiblingOrderWithGroupAlphaAndClips()
    {
        // The canvas that belongs on top is created first, so creation order alone would put its
        // image at the wrong end of the list.
        var top = MakeCanvas("top", sortingOrder: 5);
        Box(top, "topImage", 0, 0, 10, 10).GetComponent<Image>()!.color = Color.red;
        var back = MakeCanvas("back", sortingOrder: 0);
        var panel = Box(back, "panel", 0, 0, 200, 100);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The mask clips what lies below the panel but not the panel's own image, which is why the
        // first command has no clip. "outside" starts at 300, past the clip's edge at 200, and
        // yields no command.
        panel.gameObject.AddComponent<Mask>();
        var inside = Box(panel.gameObject, "inside", 10, 10, 20, 20);
        inside.GetComponent<Image>()!.color = Color.green;
        var outside = Box(panel.gameObject, "outside", 300, 10, 20, 20); // clipped away entirely
        var label = new GameObject("label");
        label.transform.SetParent(panel.transform, false);
        var t = label.AddComponent<Text>();
        // The sprite tag splits the text into two commands, an icon and the remaining "12", with
        // the text starting where the icon ends.
        t.text = "<sprite=4>12";
        t.fontSize = 20;

        var cmds = Draw();
        Assert.Equal(5, cmds.Count); // panel, inside, icon, text, topImage
        Assert.Equal(UIDrawKind.Shape, cmds[0].kind);
        Assert.Equal(0.5f, cmds[0].color.a, 3);
        Assert.Null(cmds[0].clip);
        Assert.Equal(Color.green.WithAlpha(0.5f), cmds[1].color);
        Assert.Equal(new RectF(0, 0, 200, 100), cmds[1].clip);
        Assert.Equal("coin", cmds[2].icon);
        Assert.Equal("12", cmds[3].text);
        Assert.True(cmds[3].rect.x >= cmds[2].rect.xMax - 0.01f);
        Assert.Equal(Color.red, cmds[4].color);
        Assert.DoesNotContain(cmds, c => c.rect.x >= 300);
        _ = outside;
    }

    [Fact]
    public void ImageFillAndRingReachTheDrawList()
    {
        var canvas = MakeCanvas();
        var ring = Box(canvas, "ring", 0, 0, 80, 80).GetComponent<Image>()!;
        ring.shape = SpriteShape.Ring;
        ring.ringThickness = 6;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 1.7f; // shown at most full
        var empty = Box(canvas, "bar", 0, 100, 80, 10).GetComponent<Image>()!;
        empty.fillMethod = FillMethod.Horizontal;
        empty.fillAmount = 0f;
        var cmds = Draw();
        // The bar filled to 0 produces no command at all, so the ring is the only one left.
        var c = Assert.Single(cmds);
        Assert.Equal(SpriteShape.Ring, c.shape);
        Assert.Equal(1f, c.fillAmount);
        Assert.Equal(6f, c.thickness);
        // For a ring the thickness is carried in both fields, thickness and cornerRadius.
        Assert.Equal(6f, c.cornerRadius);
    }

    [Fact]
    public void MarkersOverWorldPointsHideBehindTheCamera()
    {
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var canvas = MakeCanvas();
        var marker = Box(canvas, "marker", 0, 0, 20, 20);
        marker.pivot = new Vector2(0.5f, 0.5f);

        // The camera sits at the origin and looks along positive z, so a point on that axis falls
        // on the centre of the screen.
        Assert.True(UIPlacement.PlaceAtWorld(marker, new Vector3(0, 0, 10)));
        Assert.Equal(new Vector2(640, 360), marker.GetScreenRect().center);
        Assert.Single(Draw());

        // A point behind the camera returns false and hides the marker from drawing and from
        // raycasts alike.
        Assert.False(UIPlacement.PlaceAtWorld(marker, new Vector3(0, 0, -10)));
        Assert.Empty(Draw());
        Assert.Null(EventSystem.Raycast(new Vector2(640, 360)));

        // Hiding is not final: the next point in front of the camera brings the marker back.
        Assert.True(UIPlacement.PlaceAtWorld(marker, new Vector3(0, 0, 5)));
        Assert.Single(Draw());
    }

    [Fact]
    public void WorldCanvasFollowsItsObjectOnScreen()
    {
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var avatar = new GameObject("avatar");
        avatar.transform.position = new Vector3(0, 0, 10);
        var canvas = MakeCanvas("dig");
        canvas.transform.SetParent(avatar.transform, false);
        canvas.GetComponent<Canvas>()!.renderMode = CanvasRenderMode.WorldSpace;
        var crt = canvas.GetComponent<RectTransform>()!;
        crt.sizeDelta = new Vector2(100, 100);
        // 100 canvas units at 0.01 make the canvas one world unit wide, centred on the avatar.
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var ring = Box(canvas, "ring", 0, 0, 100, 100);
        var r1 = ring.GetScreenRect();
        Assert.Equal(640, r1.center.X, 1);
        Assert.Equal(360, r1.center.Y, 1);
        avatar.transform.position = new Vector3(0, 0, 20); // twice as far: half the size
        // The rect is worked out anew from the avatar's current position, with no frame stepped in
        // between.
        var r2 = ring.GetScreenRect();
        Assert.Equal(r1.width / 2, r2.width, 2);
        avatar.transform.position = new Vector3(0, 0, -5);
        Assert.Empty(Draw());
    }
}

static class RectTestExtensions
{
    /// <summary>
    /// Gives the top left corner as one vector, so that a test can compare both coordinates in a
    /// single assertion.
    /// </summary>
    public static Vector2 position(this RectF r) => new(r.x, r.y);
}
