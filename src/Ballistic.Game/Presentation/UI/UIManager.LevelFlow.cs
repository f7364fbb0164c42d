using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class UIManager
{
    /// <summary>Distance the curtain slides per transition, and its resting X off the right edge.</summary>
    public const float CURTAIN_SLIDE = 660f;
    public const float CURTAIN_SECONDS = 1f;

    /// <summary>The curtain that covers scene loads; it slides along its local X.</summary>
    public RectTransform? sceneTransitionRectTransform;

    /// <summary>Whether the win / lose open animation has played and not yet closed.</summary>
    public bool gameWonOpen, gameLoseOpen;

    /// <summary>Guards the level-end no-thanks button against double taps.</summary>
    public bool canCheckForInput = true;

    public void OnLevelStart(int level) => ClosePanel(PanelNames.MainMenu);

    public void OnLevelWon(int level) => OpenPanel(PanelNames.GameWin, true);

    public void OnLevelFail(int level)
    {
        OpenPanel(PanelNames.GameLose, true);
        if (gameLoseOpen) return;
        Tweens.Restart(TweenIDs.GAME_LOSE_OPEN);
        gameLoseOpen = true;
    }

    /// <summary>The win panel's setup: plays its open animation once per win and re-arms the no-thanks button.</summary>
    public void SetupGameWon()
    {
        if (!gameWonOpen)
        {
            Tweens.Restart(TweenIDs.GAME_WON_OPEN);
            gameWonOpen = true;
        }
        canCheckForInput = true;
    }

    public void OnLevelAdvanceRetry()
    {
        if (gameWonOpen)
        {
            Tweens.Restart(TweenIDs.GAME_WON_CLOSE);
            gameWonOpen = false;
        }
        if (gameLoseOpen)
        {
            Tweens.Restart(TweenIDs.GAME_LOSE_CLOSE);
            gameLoseOpen = false;
        }
    }

    /// <summary>The level-end decline: pays the accumulated coins once, then closes the scene.</summary>
    public void OnNoThanksClicked()
    {
        if (!canCheckForInput) return;
        canCheckForInput = false;
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.multipliedCoin = gm.AccumulatedCoin;
            gm.Coins += gm.multipliedCoin;
            gm.AccumulatedCoin = 0;
        }
        CloseScene();
    }

    /// <summary>Slides the curtain in (by -660 over 1 s), then loads the game scene.</summary>
    public void CloseScene() => SlideCurtain(static () => GameManager.Instance?.AsyncLoad(SceneNames.Dev), false);

    /// <summary>Slides the curtain out (another -660 over 1 s), then puts it back at its resting X of 660.</summary>
    public void OpenScene() => SlideCurtain(null, true);

    // The curtain runs on unscaled time, so a load never waits on a paused game.
    private void SlideCurtain(Action? then, bool backToRest)
    {
        var curtain = sceneTransitionRectTransform;
        if (curtain is null || !Exists(curtain))
        {
            then?.Invoke();
            return;
        }
        curtain.DoKill();
        curtain.DoLocalMoveBy(new Vector3(-CURTAIN_SLIDE, 0, 0), CURTAIN_SECONDS)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                if (backToRest && Exists(curtain))
                    curtain.anchoredPosition = new Vector2(CURTAIN_SLIDE, curtain.anchoredPosition.Y);
                then?.Invoke();
            });
    }
}
