using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>
/// A full-screen house advert on screen: counts down on the frame clock, then lets the player
/// close it. A rewarded "video" can be closed at once but pays only when its countdown ran out.
/// </summary>
public sealed class HouseAdPanel : Behaviour
{
    public UILabel countdownTxt;
    public UIButton closeBtn;
    public UISprite progress;
    public float total;
    public float remaining;
    public bool closableEarly;
    public bool rewarded;
    public bool finished;
    public bool closed;
    /// <summary>The countdown ran out (for a rewarded video: the reward is earned).</summary>
    public Action onFinished;
    public Action onClosed;

    public override void Update()
    {
        if (finished || closed) return;
        remaining -= Time.deltaTime;
        if (remaining <= 1e-4f)
        {
            remaining = 0;
            finished = true;
            onFinished?.Invoke();
        }
        Refresh();
    }

    public void Refresh()
    {
        var secs = (int)Math.Ceiling(Math.Max(0, remaining) - 1e-4);
        if (finished)
            countdownTxt.text = rewarded ? "Reward earned!" : "";
        else
            countdownTxt.text = rewarded ? $"Reward in {secs}" : $"Close in {secs}";
        closeBtn.gameObject.SetActive(finished || closableEarly);
        if (progress != null) progress.fillAmount = total <= 0 ? 1f : Math.Clamp(1f - remaining / total, 0f, 1f);
    }

    /// <summary>The close button: takes the panel away and tells the network.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        GameObject.Destroy(gameObject);
        onClosed?.Invoke();
    }
}
