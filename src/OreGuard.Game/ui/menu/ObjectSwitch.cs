using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Lets interface events show and hide an object (a dialog's close button, a toggle's page).</summary>
public sealed class ObjectSwitch : Component
{
    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    public void SetShown(bool shown) => gameObject.SetActive(shown);
}
