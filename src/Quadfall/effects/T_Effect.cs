using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>The flash that comes with each garbage row; removes itself after 0.4 s.</summary>
public sealed class T_Effect : Behaviour
{
    public override void Awake() => Invoke(nameof(remove), 0.4f);

    public void remove() => GameObject.Destroy(gameObject);
}
