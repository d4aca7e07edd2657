using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Registers its object under <see cref="id"/> when it starts; optionally hides it afterwards.</summary>
public sealed class GlobalEntity : Component
{
    public string id = "";
    public bool hideAfterAdded;

    protected override void Start()
    {
        AddEntity();
        if (hideAfterAdded) gameObject.SetActive(false);
    }

    public void AddEntity() => InstanceSetter.instance?.AddEntity(id, gameObject);

    protected override void OnDestroy()
    {
        if (InstanceSetter.instance.IsAlive()) InstanceSetter.instance.RemoveEntity(id, gameObject);
    }
}
