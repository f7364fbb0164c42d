using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class Turret
{
    /// <summary>The scale a model grows to.</summary>
    public const float MODEL_SCALE = 0.7f;
    public const float MODEL_TWEEN_TIME = 0.3f;
    public const float MERGE_SHRINK_TIME = 0.5f;

    /// <summary>
    /// Shows the model of the current level (new guns grow in; after a merge the old model shrinks away and the
    /// new one grows in after it) and sets the disc to the current range.
    /// </summary>
    public void OnLevelChange(bool isMerge)
    {
        int count = turretVisuals.Length;
        if (count > 0)
        {
            int shown = ModelIndex(turretData.level);
            if (!isMerge)
            {
                for (int i = 0; i < count; i++)
                {
                    var model = turretVisuals[i];
                    if (model is null) continue;
                    if (i != shown)
                    {
                        model.transform.DoKill();
                        model.SetActive(false);
                        continue;
                    }
                    model.SetActive(true);
                    Grow(model, 0f);
                }
            }
            else
            {
                int previous = ModelIndex(turretData.level - 1);
                if (previous != shown && turretVisuals[previous] is { } old)
                {
                    old.transform.DoKill();
                    old.transform.DoScale(0f, MODEL_TWEEN_TIME).SetEase(Ease.InBack).OnComplete(() => old.SetActive(false));
                }
                if (turretVisuals[shown] is { } next)
                {
                    next.SetActive(true);
                    Grow(next, previous != shown ? MODEL_TWEEN_TIME : 0f);
                }
            }
        }
        if (disc is not null) disc.radius = Range;
        if (levelLabel is not null) levelLabel.text = LevelText(turretData.level);
    }

    private static readonly string[] s_levelTexts = BuildLevelTexts();

    /// <summary>The level as players count it, without allocating for the usual levels.</summary>
    public static string LevelText(int level) =>
        level >= 0 && level < s_levelTexts.Length ? s_levelTexts[level] : (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] BuildLevelTexts()
    {
        var texts = new string[64];
        for (int i = 0; i < texts.Length; i++) texts[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The carried gun merges into <paramref name="other"/>: the other goes up one level, this one shrinks away.</summary>
    public void MergeIntoTurret(Turret other)
    {
        other.turretData.Level = other.turretData.level + 1;
        other.OnLevelChange(true);
        GameFeel.GunMerged(other);
        canShoot = false;
        var go = gameObject;
        transform.DoKill();
        transform.DoScale(0f, MERGE_SHRINK_TIME).SetEase(Ease.OutBack).OnComplete(() => Destroy(go));
    }

    /// <summary>The model shown for a level: its own, or the last one for levels past the models.</summary>
    private int ModelIndex(int level) => Math.Clamp(level, 0, turretVisuals.Length - 1);

    private void Grow(GameObject model, float delay)
    {
        var t = model.transform;
        t.DoKill();
        t.localScale = Vector3.Zero;
        var grow = t.DoScale(MODEL_SCALE, MODEL_TWEEN_TIME).SetEase(Ease.OutBack);
        if (delay > 0) grow.SetDelay(delay);
        turretAnimation = model.GetComponentInChildren<ITurretAnimation>(true);
    }
}
