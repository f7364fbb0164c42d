using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class UIManager
{
    public const float OPTIONS_CLOSED_HEIGHT = 45f;
    public const float OPTIONS_OPEN_HEIGHT = 160f;
    public const float OPTIONS_SECONDS = 0.4f;

    /// <summary>The toggle icons.</summary>
    public Image? Vibration, Sound;

    /// <summary>The icon of each state.</summary>
    public Sprite? VibrationOn, VibrationOff, SoundOn, SoundOff;

    /// <summary>The effects toggle ("Effects: full / reduced"): its icon and the icon of each state.</summary>
    public Image? Effects;
    public Sprite? EffectsFull, EffectsReduced;

    /// <summary>Full-screen dark backdrop shown while the options menu is open (tag "BlackBg").</summary>
    public GameObject? bgDarkButton;

    /// <summary>The options menu whose height is animated.</summary>
    public RectTransform? optionsContainer;

    public bool isOptionsOpen;

    /// <summary>The privacy settings view opened by the privacy button.</summary>
    public PrivacySettingsView? privacySettingsView;

    /// <summary>Flips the vibration setting, then gives its feedback (felt only when now on) and refreshes the icons.</summary>
    public void ToggleVibration()
    {
        var gm = GameManager.Instance;
        if (gm is not null) gm.VibrationOn = !gm.VibrationOn;
        Feedback();
    }

    /// <summary>Flips the sound setting, then gives its feedback (heard only when now on) and refreshes the icons.</summary>
    public void ToggleSound()
    {
        var gm = GameManager.Instance;
        if (gm is not null) gm.SoundOn = !gm.SoundOn;
        Feedback();
    }

    /// <summary>Switches the effects between full and reduced, then gives its feedback and refreshes the icons.</summary>
    public void ToggleEffects()
    {
        var gm = GameManager.Instance;
        if (gm is not null) gm.EffectsReduced = !gm.EffectsReduced;
        Feedback();
    }

    private void Feedback()
    {
        HapticManager.Instance?.ActivateHaptic(HapticPreset.SoftImpact);
        SoundManager.Instance?.PlaySound(SoundTrigger.Switch, false, false);
        RefreshIcons();
    }

    /// <summary>Shows each toggle's icon for the current setting.</summary>
    public void RefreshIcons()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (Sound is not null) Sound.sprite = gm.SoundOn ? SoundOn : SoundOff;
        if (Vibration is not null) Vibration.sprite = gm.VibrationOn ? VibrationOn : VibrationOff;
        if (Effects is not null) Effects.sprite = gm.EffectsReduced ? EffectsReduced : EffectsFull;
    }

    /// <summary>Opens (height 160, out-back) or closes (height 45, in-back) the options menu over 0.4 s, with the dark backdrop.</summary>
    public void OnOptionsClicked()
    {
        var container = optionsContainer;
        if (container is not null)
        {
            float width = container.sizeDelta.X;
            container.DoKill();
            if (!isOptionsOpen)
                container.DoSizeDelta(new Vector2(width, OPTIONS_OPEN_HEIGHT), OPTIONS_SECONDS).SetEase(Ease.OutBack);
            else
                container.DoSizeDelta(new Vector2(width, OPTIONS_CLOSED_HEIGHT), OPTIONS_SECONDS).SetEase(Ease.InBack);
        }
        isOptionsOpen = !isOptionsOpen;
        bgDarkButton?.SetActive(isOptionsOpen);
    }

    /// <summary>Opens the publisher's privacy settings view.</summary>
    public void OnPrivacyPolicyClicked() => privacySettingsView?.Open();
}
