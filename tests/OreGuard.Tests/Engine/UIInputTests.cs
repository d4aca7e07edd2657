/*
 * Exercises pointer, keyboard and joystick handling of the UI by building small canvases in code
 * and feeding them simulated input. A test lays out boxes with the helpers inherited from
 * UITestBase, adds the widget under test, and then presses, moves, releases or types. Input is set
 * first and a frame is stepped afterwards, because the widgets react during the frame. Results are
 * read back from events, widget state, element positions or the draw list. Input, Time and
 * EventSystem are static, so the order of press, move and release within a test matters.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Xunit;

namespace OreGuard.Tests.Engine;

public class UIInputTests : UITestBase
{
    [Theory]
    [InlineData("siblings", "front")]
    [InlineData("sorting", "high")]
    [InlineData("inactive", "back")]
    [InlineData("noRaycastTarget", "back")]
    [InlineData("groupNotBlocking", "back")]
    [InlineData("clippedByMask", "back")]
    [InlineData("emptySpace", null)]
    public void PointerHitsTheTopmostRaycastTarget(string scene, string? expected)
    {
        // The probe point (100, 100) lies inside "back" (0 to 400) and inside the box at 50 to
        // 150, so the scene alone decides which of them is hit.
        var canvas = MakeCanvas();
        Box(canvas, "back", 0, 0, 400, 400);
        switch (scene)
        {
            case "siblings":
                Box(canvas, "front", 50, 50, 100, 100);
                break;
            case "sorting":
            {
                // Sorting order is compared before sibling order: "low" is the last sibling in its
                // own canvas and still loses to the canvas with order 3.
                var high = MakeCanvas("highCanvas", sortingOrder: 3);
                Box(high, "high", 50, 50, 100, 100);
                Box(canvas, "low", 50, 50, 100, 100); // later sibling, lower canvas
                break;
            }
            case "inactive":
                Box(canvas, "front", 50, 50, 100, 100).gameObject.SetActive(false);
                break;
            case "noRaycastTarget":
                Box(canvas, "front", 50, 50, 100, 100).GetComponent<Image>()!.raycastTarget = false;
                break;
            case "groupNotBlocking":
            {
                // The panel has no image, so it cannot be hit itself. "front" is skipped because
                // it inherits blocksRaycasts = false from the group on its parent, and the ray
                // goes on to "back".
                var panel = Box(canvas, "panel", 0, 0, 400, 400, image: false);
                panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                Box(panel.gameObject, "front", 50, 50, 100, 100);
                break;
            }
            case "clippedByMask":
            {
                // The view ends at 60 while the cell spans 50 to 150, so just the strip from 50 to
                // 60 can be hit. At 100 the cell is masked out and "back" answers.
                var view = Box(canvas, "view", 0, 0, 60, 60, image: false);
                view.gameObject.AddComponent<Mask>();
                Box(view.gameObject, "cell", 50, 50, 100, 100); // the part under the pointer is outside the view
                break;
            }
            case "emptySpace":
                // The mouse has to be moved as well, since IsPointerOverUI takes no point and goes
                // by the current pointer. The case returns early because the shared assertion
                // below probes a different point.
                Input.SetMouse(new Vector2(900, 600), false);
                Assert.Null(EventSystem.Raycast(new Vector2(900, 600)));
                Assert.False(EventSystem.IsPointerOverUI());
                return;
        }
        Assert.Equal(expected, EventSystem.Raycast(new Vector2(100, 100))?.name);
    }

    [Theory]
    [InlineData(104, 103, 1)]   // a small wobble still clicks
    [InlineData(160, 100, 0)]   // moved off: no click
    [InlineData(135, 100, 0)]   // dragged beyond the threshold but released on the button: no click
    public void ClickNeedsDownAndUpOnTheSameTargetWithoutADrag(float upX, float upY, int clicks)
    {
        // The button spans x 50 to 150 and "other" 155 to 255. Moving to (104, 103) is 5 pixels
        // and still clicks; 160 lands on the neighbour; 135 is still on the button, but 35 pixels
        // count as a drag.
        var canvas = MakeCanvas();
        var btn = Box(canvas, "btn", 50, 50, 100, 100).gameObject.AddComponent<Button>();
        Box(canvas, "other", 155, 50, 100, 100);
        int n = 0;
        btn.onClick.AddListener(() => n++);
        Press(100, 100);
        MoveTo(upX, upY);
        Release(upX, upY);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void ButtonHoldRepeatsAndAHeldPressDoesNotClick()
    {
        var canvas = MakeCanvas();
        var btn = Box(canvas, "btn", 0, 0, 100, 100).gameObject.AddComponent<Button>();
        btn.holdDelay = 0.5f;
        btn.holdInterval = 0.1f;
        int clicks = 0, holds = 0;
        btn.onClick.AddListener(() => clicks++);
        btn.onHold.AddListener(() => holds++);
        // With a time scale of zero, scaled time stands still, so the hold can only repeat if it
        // counts unscaled time.
        Time.timeScale = 0f; // a paused game still answers
        Press(50, 50);
        // The run stops between the fifth repeat at 0.5 + 4 * 0.1 = 0.9 and the sixth at 1.0,
        // clear of both, so frame rounding does not change the count.
        h.RunFor(0.92f);
        Release(50, 50);
        Assert.Equal(5, holds); // 0.5, 0.6, 0.7, 0.8, 0.9
        Assert.Equal(0, clicks);
        // A quick second press shows that the held state is dropped on release: this one clicks,
        // and it ends before holdDelay, so holds stays at 5.
        Press(50, 50);
        Release(50, 50);
        Assert.Equal(1, clicks);
        Assert.Equal(5, holds);
    }

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("notInteractable", 0)]
    [InlineData("groupNotInteractable", 0)]
    [InlineData("removedListener", 0)]
    public void DisabledButtonsDoNotClickAndShowTheDisabledTint(string state, int clicks)
    {
        var canvas = MakeCanvas();
        var rt = Box(canvas, "btn", 0, 0, 100, 100);
        var btn = rt.gameObject.AddComponent<Button>();
        int n = 0;
        // The delegate is kept in a variable because RemoveListener must be given the same one
        // that was added; writing the lambda a second time would not match it.
        Action a = () => n++;
        btn.onClick.AddListener(a);
        if (state == "notInteractable") btn.interactable = false;
        // The group sits on the canvas, not on the button, so the button has to take the state
        // from its ancestor.
        if (state == "groupNotInteractable") canvas.AddComponent<CanvasGroup>().interactable = false;
        if (state == "removedListener") btn.onClick.RemoveListener(a);
        h.Click(new Vector2(50, 50));
        Assert.Equal(clicks, n);
        // The button's image is the only graphic here, so it is the first draw command. Removing
        // the listener stops the click but leaves the button interactable, hence the white tint in
        // that case.
        var tint = Draw()[0].color;
        if (state is "notInteractable" or "groupNotInteractable") Assert.Equal(btn.disabledColor, tint);
        else Assert.Equal(Color.white, tint);
    }

    [Fact]
    public void PressedButtonIsTinted()
    {
        var canvas = MakeCanvas();
        var btn = Box(canvas, "btn", 0, 0, 100, 100).gameObject.AddComponent<Button>();
        // The draw list is taken between press and release, because the pressed tint lasts only
        // while the pointer is down.
        Press(50, 50);
        Assert.Equal(btn.pressedColor, Draw()[0].color);
        Release(50, 50);
        Assert.Equal(Color.white, Draw()[0].color);
    }

    /// <summary>A 300-wide view over five 300-wide cells in a row; cell i is centred at content x = -300 i.</summary>
    (ScrollRect scroll, RectTransform content) Carousel()
    {
        // The view spans x 100 to 400, so its centre is at 250. The content is 5 * 300 = 1500
        // wide, which lets it travel from 0 to -(1500 - 300) = -1200.
        var canvas = MakeCanvas();
        var view = Box(canvas, "view", 100, 100, 300, 200);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Box(view.gameObject, "content", 0, 0, 1500, 200, image: false);
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        // The cells are all created at the same place; the layout group spreads them out to x =
        // 300 * i.
        for (int i = 0; i < 5; i++) Box(content.gameObject, "cell" + i, 0, 0, 300, 200);
        scroll.content = content;
        scroll.vertical = false;
        scroll.snap = true;
        // One frame lays the row out, so callers start from settled positions.
        h.Step();
        return (scroll, content);
    }

    [Theory]
    [InlineData(-100, 0)]   // a short drag falls back
    [InlineData(-200, 1)]
    [InlineData(-400, 1)]
    [InlineData(-3000, 4)]  // clamped at the last cell
    [InlineData(500, 0)]    // clamped at the first
    public void CarouselSnapsToTheNearestCellWhenReleased(float dx, int expected)
    {
        var (scroll, content) = Carousel();
        // -1 is no valid cell index, so the check below fails if onSnapped is not raised.
        int snapped = -1;
        scroll.onSnapped.AddListener(i => snapped = i);
        // The nearest multiple of -300 wins: -200 is 100 away from cell 1 and 200 from cell 0, and
        // -400 is 100 away from cell 1 and 200 from cell 2. A drag of -3000 is held at -1200,
        // which is cell 4.
        Drag(new Vector2(250, 200), new Vector2(250 + dx, 200));
        h.RunFor(1f);
        Assert.Equal(expected, scroll.snappedIndex);
        Assert.Equal(expected, snapped);
        Assert.Equal(-300f * expected, content.anchoredPosition.X, 1);
        var cell = content.transform.GetChild(expected).GetComponent<RectTransform>()!.GetScreenRect();
        // Cell i starts at 100 + 300 * i - 300 * i = 100 on screen, so its centre is the view's
        // centre, 250.
        Assert.Equal(250f, cell.center.X, 1);
    }

    [Fact]
    public void SnapToGlidesThereAndTheCellsStillClick()
    {
        var (scroll, content) = Carousel();
        int clicks = 0;
        // Cell 3 lies at 900 to 1200 in the content, so it is under the click at x = 250 only once
        // the content has glided to -900.
        content.transform.GetChild(3).gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        scroll.SnapTo(3);
        h.RunFor(1f);
        Assert.Equal(-900f, content.anchoredPosition.X, 1);
        h.Click(new Vector2(250, 200));
        Assert.Equal(1, clicks);
        // No frame is run after this call: an immediate snap has to move the content before it
        // returns. The scroll range is 1200, so -300 reads back as 300 / 1200 = 0.25.
        scroll.SnapTo(1, immediate: true);
        Assert.Equal(-300f, content.anchoredPosition.X, 1);
        Assert.Equal(0.25f, scroll.normalizedPosition.X, 3);
    }

    [Fact]
    public void ListDragsOverItsButtonsWithoutClickingAndCoastsToItsEnd()
    {
        var canvas = MakeCanvas();
        var view = Box(canvas, "view", 0, 0, 200, 300);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Box(view.gameObject, "content", 0, 0, 200, 1000, image: false);
        // The button covers the whole content, so the pointer stays on it for the entire flick.
        // Only the drag itself can suppress the click.
        var cellBtn = Box(content.gameObject, "cell", 0, 0, 200, 1000).gameObject.AddComponent<Button>();
        scroll.content = content;
        scroll.horizontal = false;
        int clicks = 0;
        cellBtn.onClick.AddListener(() => clicks++);
        h.Step();
        // A fast flick upwards.
        Press(100, 250);
        // Several moves of 40 pixels, one after another, give the list a speed to coast with when
        // it is released.
        for (int i = 1; i <= 5; i++) MoveTo(100, 250 - 40 * i);
        Release(100, 50);
        Assert.Equal(0, clicks);
        float afterRelease = content.anchoredPosition.Y;
        h.RunFor(3f);
        Assert.True(content.anchoredPosition.Y < afterRelease, "coasts on after the release");
        // The content is 1000 high in a view of 300, so its end is at -700. The extra 0.01 allows
        // for float rounding.
        Assert.True(content.anchoredPosition.Y >= -700f - 0.01f, "never past the end");
        // Dragging far past the end stays clamped.
        Drag(new Vector2(100, 280), new Vector2(100, -2000));
        h.RunFor(1f);
        Assert.Equal(-700f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.normalizedPosition.Y, 3);
        // The setter moves the content at once, without a frame: 0.5 * 700 gives -350.
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(-350f, content.anchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(150, false, 2.5f)]   // a quarter of the way: 0 + 0.25 * 10
    [InlineData(90, false, 0f)]      // left of the slider
    [InlineData(999, false, 10f)]
    [InlineData(176, false, 3.8f)]
    [InlineData(176, true, 4f)]      // whole numbers round
    public void SliderFollowsThePressAndTheDrag(float x, bool whole, float expected)
    {
        var canvas = MakeCanvas();
        var sl = Box(canvas, "slider", 100, 100, 200, 20).gameObject.AddComponent<Slider>();
        sl.minValue = 0; sl.maxValue = 10; sl.wholeNumbers = whole;
        // The fill starts with no size, so the width measured at the end comes from the slider
        // alone.
        var fill = Box(sl.gameObject, "fill", 0, 0, 0, 0);
        sl.fillRect = fill;
        float reported = -1;
        sl.onValueChanged.AddListener(v => reported = v);
        // The press lands one pixel inside the track of 100 to 300, which is 1 / 200 * 10 = 0.05.
        // The fractional case that ends at 0 therefore has a change to report, and reported cannot
        // keep its initial -1.
        Drag(new Vector2(101, 110), new Vector2(x, 110));
        Assert.Equal(expected, sl.value, 3);
        Assert.Equal(expected, reported, 3);
        // The fill's right edge follows the stored value, not the pointer: at x = 176 with whole
        // numbers the value is 4 and the edge is at 100 + 200 * 4 / 10 = 180.
        Assert.Equal(100f + 200f * expected / 10f, fill.GetScreenRect().xMax, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ToggleGroupKeepsOneOn(bool allowSwitchOff)
    {
        var canvas = MakeCanvas();
        var group = canvas.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var toggles = new List<Toggle>();
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var t = Box(canvas, "t" + i, 0, 100 * i, 100, 90).gameObject.AddComponent<Toggle>();
            t.group = group;
            // A copy per pass is needed because the lambdas would otherwise share i, which is 3
            // once the loop ends, and log the wrong index.
            int k = i;
            t.onValueChanged.AddListener(on => log.Add($"{k}:{on}"));
            toggles.Add(t);
        }
        toggles[0].isOn = true;
        // Switching the first toggle on was itself logged, so the log is emptied to hold only what
        // the click causes.
        log.Clear();
        h.Click(new Vector2(50, 150));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        // The order is part of the check: the old toggle reports off before the new one reports
        // on.
        Assert.Equal(new[] { "0:False", "1:True" }, log);
        h.Click(new Vector2(50, 150)); // the one that is on
        Assert.Equal(!allowSwitchOff, toggles[1].isOn);
        // Setting without notifying still has to obey the group, so toggle 1 goes off if it was
        // still on.
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
    }

    [Fact]
    public void CopiedTogglesJoinTheGroupOutsideTheirCopy()
    {
        var canvas = MakeCanvas();
        // The group lies outside the row that gets copied, so the copied toggle keeps pointing to
        // this same group.
        var group = canvas.AddComponent<ToggleGroup>();
        var row = Box(canvas, "row", 0, 0, 100, 100, image: false);
        var first = Box(row.gameObject, "t", 0, 0, 100, 100).gameObject.AddComponent<Toggle>();
        first.group = group;
        first.isOn = true;
        h.Step();
        var copyRow = GameObject.Instantiate(row.gameObject, canvas.transform);
        // Moved down by 200 so that the copy does not cover the first toggle at the later click on
        // (50, 50).
        copyRow.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 200);
        var copy = copyRow.GetComponentInChildren<Toggle>()!;
        h.Step();
        Assert.True(copy.isOn); // the newcomer that is on wins
        Assert.False(first.isOn);
        // Clicking the first toggle switches the copy off, which shows that the two really share
        // one group.
        h.Click(new Vector2(50, 50));
        Assert.True(first.isOn);
        Assert.False(copy.isOn);
    }

    [Fact]
    public void InputFieldTakesTypingUntilItsLimitAndEndsTheEdit()
    {
        var canvas = MakeCanvas();
        var box = Box(canvas, "box", 0, 0, 300, 40);
        var field = box.gameObject.AddComponent<InputField>();
        var label = Box(box.gameObject, "text", 0, 0, 300, 40, image: false).gameObject.AddComponent<Text>();
        var placeholder = Box(box.gameObject, "placeholder", 0, 0, 300, 40, image: false).gameObject.AddComponent<Text>();
        placeholder.text = "输入兑换码";
        field.textComponent = label;
        field.placeholder = placeholder;
        field.characterLimit = 8;
        var ended = new List<string>();
        var changes = 0;
        field.onEndEdit.AddListener(s => ended.Add(s));
        field.onValueChanged.AddListener(_ => changes++);

        Input.SetInputString("x"); h.Step(); // typing before focus goes nowhere
        Assert.Equal("", field.text);

        h.Click(new Vector2(10, 10));
        Assert.True(field.isFocused);
        // \b is the C# escape for backspace, so this is "tov", a control character and "ar". It is
        // dropped and not obeyed; deleting the "v" would have given "toar".
        Input.SetInputString("tov\bar"); h.Step(); // the control character is not text
        Assert.Equal("tovar", field.text);
        // The key is down for one frame and up for the next, so exactly one character is removed.
        Input.SetKey(KeyCode.Backspace, true); h.Step(); Input.SetKey(KeyCode.Backspace, false); h.Step();
        Assert.Equal("tova", field.text);
        // Four of the eight places are taken, so only "r123" of the six characters fits and the
        // rest is cut off.
        Input.SetInputString("r12345"); h.Step();
        Assert.Equal("tovar123", field.text);
        Assert.Equal("tovar123", label.text);
        Assert.False(placeholder.enabled);
        Assert.Contains(Draw(), c => c.kind == UIDrawKind.Shape && c.rect.width <= 2.01f); // the caret
        Input.SetKey(KeyCode.Return, true); h.Step(); Input.SetKey(KeyCode.Return, false); h.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "tovar123" }, ended);
        // One change is reported per frame of input, not per character: "tovar", "tova" and
        // "tovar123".
        Assert.Equal(3, changes);

        h.Click(new Vector2(10, 10));
        // The text was not altered in this second edit, yet onEndEdit is raised again.
        h.Click(new Vector2(900, 600)); // a press elsewhere ends the edit too
        Assert.False(field.isFocused);
        Assert.Equal(2, ended.Count);
        field.text = "";
        Assert.True(placeholder.enabled);
    }

    [Theory]
    [InlineData(100, 0, 1, 0)]
    [InlineData(0, -100, 0, 1)]      // up on screen is positive
    [InlineData(300, 0, 1, 0)]       // beyond the radius: full deflection
    [InlineData(50, 50, 0.5f, -0.5f)]
    [InlineData(5, 0, 0, 0)]         // inside the dead zone
    public void JoystickWritesItsAxesAndReleasesToZero(float dx, float dy, float ex, float ey)
    {
        var canvas = MakeCanvas();
        var area = Box(canvas, "area", 0, 300, 600, 420);
        var stick = area.gameObject.AddComponent<Joystick>();
        // An offset of 100 is full deflection. An offset of 5 gives 0.05, below the dead zone of
        // 0.1, and reads as 0. An offset of 50 reads as exactly 0.5, so values outside the dead
        // zone are not rescaled.
        stick.radius = 100; stick.deadZone = 0.1f;
        var knob = Box(area.gameObject, "knob", 0, 0, 40, 40);
        knob.pivot = new Vector2(0.5f, 0.5f);
        stick.stick = knob;
        h.Step();
        Assert.False(knob.gameObject.activeSelf);
        // The knob appears when the press begins, and the axes are measured from this point.
        Press(300, 500);
        Assert.True(knob.gameObject.activeSelf);
        MoveTo(300 + dx, 500 + dy);
        // A second frame at the same place must keep the deflection, as it depends on the distance
        // from the press point and not on the last movement.
        MoveTo(300 + dx, 500 + dy);
        Assert.Equal(ex, Input.joystick.X, 3);
        Assert.Equal(ey, Input.joystick.Y, 3);
        Assert.Equal(ex, Input.GetAxis("Horizontal"), 3);
        Release(300 + dx, 500 + dy);
        Assert.Equal(Vector2.Zero, Input.joystick);
        Assert.False(knob.gameObject.activeSelf);
    }

    [Fact]
    public void PressOnTheInterfaceCountsAsOverItUntilReleased()
    {
        var canvas = MakeCanvas();
        Box(canvas, "panel", 0, 0, 100, 100);
        // A press that begins on the panel belongs to the interface until release, even when
        // dragged to empty space. One that begins on empty space does not count.
        Press(50, 50);
        MoveTo(800, 500);
        Assert.True(EventSystem.IsPointerOverUI());
        Release(800, 500);
        Assert.False(EventSystem.IsPointerOverUI());
        Press(800, 500);
        Assert.False(EventSystem.IsPointerOverUI());
        Release(800, 500);
    }
}
