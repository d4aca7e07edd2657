using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>
/// The on-screen stick. Its element is the touch area (give it a graphic, transparent if need be, so it can be
/// hit). A left-button press inside shows <see cref="background"/> and <see cref="stick"/> at the press point;
/// dragging moves the stick up to <see cref="radius"/> canvas units away and writes <see cref="Input.joystick"/>,
/// each axis in [-1, 1] with up positive; deflections below <see cref="deadZone"/> (a fraction of the radius)
/// give zero. Releasing (or hiding the area) returns the axes to zero and hides the stick.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public RectTransform? background;
    public RectTransform? stick;
    public float radius = 100f;
    public float deadZone = 0.1f;
    /// <summary>Hide the stick while it is not held.</summary>
    public bool hideWhenReleased = true;

    bool pressed;
    Vector2 center;

    public Vector2 direction { get; private set; }
    public float Horizontal => direction.X;
    public float Vertical => direction.Y;
    public bool isPressed => pressed;

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable() => ShowStick(false);

    protected internal override void Start() { if (!pressed) ShowStick(false); }

    protected internal override void OnDisable()
    {
        if (pressed) Release();
    }

    void ShowStick(bool show)
    {
        if (!hideWhenReleased) return;
        if (background is not null && background.gameObject != gameObject) background.gameObject.SetActive(show);
        if (stick is not null && stick.gameObject != gameObject) stick.gameObject.SetActive(show);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0) return;
        pressed = true;
        center = e.position;
        ShowStick(true);
        if (background is not null) background.position = new Vector3(center, 0f);
        Evaluate(e.position);
    }

    public void OnDrag(PointerEventData e) { if (pressed) Evaluate(e.position); }

    public void OnPointerUp(PointerEventData e) { if (e.button == 0 && pressed) Release(); }

    protected internal override void Update()
    {
        if (!pressed) return;
        if (!Input.GetMouseButton(0)) { Release(); return; }
        Evaluate(Input.mousePosition);
    }

    void Evaluate(Vector2 pointer)
    {
        var rt = RectTransform.Of(gameObject);
        rt.Resolve();
        float px = radius * MathF.Abs(rt.screenScale.X);
        if (px <= 0f) return;
        var v = (pointer - center) / px;
        if (v.Length() > 1f) v = Vector2.Normalize(v);
        if (stick is not null) stick.position = new Vector3(center + v * px, 0f);
        direction = v.Length() < deadZone ? Vector2.Zero : new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(-v.Y, -1f, 1f));
        Input.joystick = direction;
    }

    void Release()
    {
        pressed = false;
        direction = Vector2.Zero;
        Input.joystick = Vector2.Zero;
        ShowStick(false);
    }
}
