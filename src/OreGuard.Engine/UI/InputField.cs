using System.Globalization;

namespace OreGuard.Engine.UI;

/// <summary>
/// A one-line text box. A press focuses it; typed characters (<see cref="Input.inputString"/>) are added up to
/// <see cref="characterLimit"/> (0: no limit), Backspace removes the last character, Return or Escape (or a
/// press elsewhere) ends the edit with <see cref="onEndEdit"/>. <see cref="textComponent"/> shows the text and
/// <see cref="placeholder"/> shows while it is empty. Control characters in the typed text are ignored: the
/// keys drive editing.
/// </summary>
public sealed class InputField : Selectable, IDeselectHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    [SerializeField] string textValue = "";

    public bool isFocused { get; private set; }

    public string text
    {
        get => textValue;
        set => SetText(value ?? "", awoken);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    void SetText(string value, bool notify)
    {
        value = Limit(value);
        if (value == textValue) { Show(); return; }
        textValue = value;
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    string Limit(string v)
    {
        if (characterLimit <= 0) return v;
        var si = new StringInfo(v);
        return si.LengthInTextElements <= characterLimit ? v : si.SubstringByTextElements(0, characterLimit);
    }

    void Show()
    {
        if (textComponent is not null) textComponent.text = textValue;
        if (placeholder is not null)
        {
            bool show = textValue.Length == 0;
            if (placeholder.enabled != show) placeholder.enabled = show;
        }
    }

    protected internal override void OnEnable() => Show();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) EndEdit();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button == 0 && IsInteractable()) ActivateInputField();
    }

    /// <summary>Focuses the box for typing.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        EventSystem.SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends the edit (raising <see cref="onEndEdit"/> when it was focused).</summary>
    public void DeactivateInputField()
    {
        if (isFocused) EndEdit();
    }

    public void OnDeselect()
    {
        if (isFocused) EndEdit();
    }

    void EndEdit()
    {
        isFocused = false;
        EventSystem.ClearSelectionQuietly(gameObject);
        onEndEdit.Invoke(textValue);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!isFocused) return;
        if (!IsInteractable()) { EndEdit(); return; }
        var typed = Input.inputString;
        var t = textValue;
        if (Input.GetKeyDown(KeyCode.Backspace) && t.Length > 0)
        {
            var si = new StringInfo(t);
            t = si.LengthInTextElements <= 1 ? "" : si.SubstringByTextElements(0, si.LengthInTextElements - 1);
        }
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(t);
            foreach (var ch in typed)
                if (!char.IsControl(ch)) sb.Append(ch);
            t = sb.ToString();
        }
        if (t != textValue) SetText(t, true);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)) EndEdit();
    }

    /// <summary>The blinking caret after the text while focused, in screen pixels.</summary>
    internal bool CaretRect(out RectF r, out Color color)
    {
        r = default; color = Color.white;
        if (!isFocused || textComponent is null || (Time.unscaledTime * 2f) % 2f >= 1.4f) return false;
        var rt = textComponent.rectTransform;
        var screen = rt.GetScreenRect();
        var layout = textComponent.GetLayout();
        var s = rt.screenScale;
        float lineW = layout.lines.Count > 0 ? layout.lines[^1].width : 0f;
        float lineH = layout.lines.Count > 0 ? layout.lines[^1].height : textComponent.fontSize * 1.2f;
        var off = RichText.AlignOffset(textComponent.alignment, rt.localRect.width, rt.localRect.height, lineW, MathF.Max(layout.height, lineH));
        float y = off.Y + MathF.Max(0f, layout.height - lineH);
        r = new RectF(screen.x + (off.X + lineW) * MathF.Abs(s.X), screen.y + y * MathF.Abs(s.Y), MathF.Max(1f, 2f * MathF.Abs(s.X)), lineH * MathF.Abs(s.Y));
        color = textComponent.color;
        return true;
    }
}
