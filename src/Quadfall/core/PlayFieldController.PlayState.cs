using Quadfall.Platform;

namespace Quadfall.Core;

/// <summary>What play is doing now, as input and gravity see it.</summary>
public enum PlayState
{
    /// <summary>No game has been started on this screen (the battle menu, a level that could not be read).</summary>
    NotStarted,
    /// <summary>The game or match is over, or waits at the continue offer or a level's clear.</summary>
    Ended,
    /// <summary>The pause or result screen, the star shop or a full-screen panel covers the board.</summary>
    Held,
    /// <summary>A landing is under way, from the piece's write to the next spawn.</summary>
    Landing,
    /// <summary>A stage's goals show before its first piece falls.</summary>
    GoalPreview,
    /// <summary>A piece falls and the player steers it.</summary>
    Running,
}

// The one place that decides whether input and gravity act.
public abstract partial class PlayFieldController
{
    /// <summary>The play state, from the controller's flags, the first that holds winning.</summary>
    public PlayState playState
    {
        get
        {
            if (!isStart) return PlayState.NotStarted;
            if (gameEnd) return PlayState.Ended;
            if (playHeld) return PlayState.Held;
            if (isPark) return PlayState.Landing;
            if (goalPreviewShowing) return PlayState.GoalPreview;
            return PlayState.Running;
        }
    }

    /// <summary>Whether play is held: the pause or result screen, the star shop or a full-screen
    /// panel (an advert) covers the board. Nothing falls then, and no key, pad or button moves,
    /// turns, drops or holds the piece.</summary>
    protected virtual bool playHeld => pause || isShop || UIModal.AnyShown;

    /// <summary>Whether the mode shows its goals before play (stage mode).</summary>
    protected virtual bool goalPreviewShowing => false;

    /// <summary>Gravity, held directions and the pad act only while a piece runs. The goal preview
    /// holds them (and the back key), nothing else.</summary>
    protected bool isPlaying => playState == PlayState.Running;

    /// <summary>A key or button acts on the piece (turn, soft and hard drop, hold, a side step) while
    /// it runs and during the goal preview, by one rule for every key.</summary>
    protected bool pieceKeysAct => playState is PlayState.Running or PlayState.GoalPreview;
}
