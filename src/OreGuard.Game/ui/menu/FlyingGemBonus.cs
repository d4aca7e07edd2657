using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Makes a relic model hover: it rises and falls in a triangle wave and may turn about its up axis.</summary>
public sealed class FlyingGemBonus : Component
{
    public float floatSpeed = 1f;
    public float floatRange = 1f;
    public float initialY;
    public float offset;
    public bool needRotate;
    public float rotationSpeed = 30f;

    float startTime;

    protected override void Start()
    {
        initialY = transform.position.Y;
        startTime = Time.time;
    }

    protected override void Update()
    {
        offset = floatRange > 0f ? Mathf.PingPong((Time.time - startTime) * floatSpeed, floatRange) : 0f;
        var p = transform.position;
        transform.position = new System.Numerics.Vector3(p.X, initialY + offset, p.Z);
        if (needRotate)
            transform.localRotation = transform.localRotation * QuaternionUtil.Euler(0f, rotationSpeed * Time.deltaTime, 0f);
    }
}
