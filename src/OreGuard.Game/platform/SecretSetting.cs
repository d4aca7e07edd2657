namespace OreGuard.Game;

/// <summary>
/// A secret of the product (a client token, an app key). It is handed to the SDK that needs it and
/// nowhere else: printing it, logging it or writing it into a record gives a mask, never the value.
/// </summary>
public sealed class SecretSetting
{
    const string Mask = "********";
    readonly string value;

    public SecretSetting(string value) => this.value = value ?? "";

    /// <summary>The value itself, for the SDK call that needs it.</summary>
    public string Reveal() => value;

    public bool IsEmpty => value.Length == 0;

    public override string ToString() => Mask;
}
