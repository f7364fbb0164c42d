/*
 * Polls the stack and skills each frame, rewriting the count and level labels only when their
 * value differs from the one last shown, so no strings are built in between. The cooldown ring and
 * the flash label are refreshed each frame instead. KitDemo raises the coin count and calls Flash;
 * a label left unset just skips its part.
 */
using System.Globalization;
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The kit scene's overlay: coins, stack size, the active skill's cooldown ring and level, the passive skill's next upgrade.</summary>
public sealed class KitHud : Component
{
    public FrontalStackManager? stack;
    public KitShockwaveSkill? activeSkill;
    public KitMagnetSkill? passiveSkill;
    public Text? coinsLabel, stackLabel, activeLabel, passiveLabel, hintLabel, flashLabel;
    public Image? cooldownRing;

    public int coins;
    /// <summary>
    /// Start values no real count or level should equal, so the first Update fills each label.
    /// </summary>
    private int _shownCoins = -1, _shownStack = -1, _shownActive = -2, _shownPassive = -2;
    private float _flash;

    public void Flash(string text)
    {
        if (flashLabel is null) return;
        flashLabel.text = text;
        _flash = 1.2f;
    }

    protected override void Update()
    {
        if (coinsLabel is not null && coins != _shownCoins)
        {
            _shownCoins = coins;
            coinsLabel.text = coins.ToString(CultureInfo.InvariantCulture);
        }
        int size = stack?.DampObjects.Count ?? 0;
        if (stackLabel is not null && size != _shownStack)
        {
            _shownStack = size;
            stackLabel.text = "STACK " + size.ToString(CultureInfo.InvariantCulture);
        }
        if (activeSkill is not null)
        {
            if (cooldownRing is not null) cooldownRing.fillAmount = activeSkill.GetCooldownLerp();
            int level = activeSkill.skillInfo.level;
            if (activeLabel is not null && level != _shownActive)
            {
                _shownActive = level;
                activeLabel.text = "LV " + (level + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        if (passiveSkill is not null && passiveLabel is not null && passiveSkill.skillInfo.level != _shownPassive)
        {
            _shownPassive = passiveSkill.skillInfo.level;
            // Describe is asked again only when the level changes, so its text must depend on
            // nothing else that varies.
            passiveLabel.text = passiveSkill.Describe();
        }
        // The first press held after half a second hides the hint; nothing here shows it again.
        if (hintLabel is not null && hintLabel.gameObject.activeSelf && Input.GetMouseButton(0) && Time.time > 0.5f)
            hintLabel.gameObject.SetActive(false);
        if (flashLabel is not null)
        {
            _flash = MathF.Max(0f, _flash - Time.deltaTime);
            // From 1.2 seconds, the text stays opaque until 0.5 remain, then fades; its scale
            // shrinks from about 1.135 to 1 by 0.9.
            flashLabel.color = flashLabel.color with { a = Math.Clamp(_flash * 2f, 0f, 1f) };
            flashLabel.rectTransform.localScale = Vector3.One * (1f + 0.15f * MathF.Max(0f, _flash - 0.9f) * 3f);
        }
    }
}
