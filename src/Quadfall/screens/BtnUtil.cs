using System.Collections;
using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>Runs a menu button's operation 0.2 s after the press; a later press within that time
/// replaces the earlier one, so only the last of several quick presses is carried out.</summary>
public sealed class BtnUtil : Singleton<BtnUtil>
{
    /// <summary>The pending delayed call, none when idle.</summary>
    public Sequence c;

    private static readonly WaitForSeconds Delay = new(0.2f);

    /// <summary>Calls the operation <paramref name="name"/> on <paramref name="target"/> (a scene
    /// object or a component of one) 0.2 s from now, dropping the call still pending.</summary>
    public void BtnClick(string name, object target)
    {
        if (c != null)
        {
            StopSequence(c);
            c = null;
        }
        c = StartSequence(Delayed(name, target));
    }

    private IEnumerator Delayed(string name, object target)
    {
        yield return Delay;
        c = null;
        switch (target)
        {
            case GameObject go: go.SendMessage(name); break;
            case Component comp: comp.gameObject?.SendMessage(name); break;
        }
    }
}
