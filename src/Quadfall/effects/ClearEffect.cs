using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>The flash on a cleared cell; removes itself after 1 s.</summary>
public sealed class ClearEffect : Behaviour
{
    public override void Awake() => Invoke(nameof(remove), 1f);

    public void remove() => GameObject.Destroy(gameObject);
}
