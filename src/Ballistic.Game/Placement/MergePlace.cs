using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// One place of the merge row: it holds a gun as a level (−1 when empty), saved in its own file, and from time
/// to time turns into a mystery box for <see cref="mysteryBoxTime"/> seconds. The box is drawn on the frame clock.
/// </summary>
public sealed partial class MergePlace : Component
{
    public const string TAG = "MergePlace";
    public const string LVL_TEXT = "LVL <size=150%>";

    public MergePlaceData data = new();
    public List<Sprite> turretIcons = new();
    public Image? turretIcon;
    public Text? lvlTxt;
    public Sprite? mysteryBoxIcon;
    public GameObject? mysteryBoxGOs;
    public GameObject? timer;
    public Image? timerImage;
    public DoubleWrapper wrapper = new();
    public WeightedRandom weightedRandom = new();
    public MergeArea? mergeArea;
    public bool isMysteryBox;
    public float mysteryBoxTimer;
    public float mysteryBoxTime = 10f;

    /// <summary>Level held, −1 when empty (a mystery box is empty too).</summary>
    public int level => data.level;

    public bool IsFree => data.level < 0 && !isMysteryBox;

    public double[] chanceList => wrapper.data;

    /// <summary>Loads the level (mending one past the gun table), refreshes the look and tells the area.</summary>
    public void Initialize()
    {
        data.Load();
        int max = Math.Max(0, TurretTable.Current.Count - 1);
        var changed = new List<string>();
        int level = RecordLimits.Whole(data.level, -1, max, nameof(data.level), changed);
        RecordLimits.Report(data.name, json: false, changed);
        if (changed.Count > 0) data.Level = level;
        Refresh();
        mergeArea?.OnAreaChange();
    }

    public void OnCreateTurret(int newLevel)
    {
        data.Level = newLevel;
        Refresh();
        mergeArea?.OnAreaChange();
    }

    public void OnMergeTurret()
    {
        data.Level = data.level + 1;
        Refresh();
        mergeArea?.OnAreaChange();
        GameFeel.PlaceMerged(this);
    }

    public void OnTurretPickedUp()
    {
        if (isMysteryBox) mysteryBoxTimer = 100f;
        data.Level = -1;
        Refresh();
        mergeArea?.OnAreaChange();
    }

    /// <summary>
    /// The gun is lifted out to be carried: the place shows empty and takes new guns at once, but its file keeps
    /// the level until the carry ends and <see cref="SaveLevel"/> writes what the place then holds, so a game
    /// killed mid-carry still has the gun here.
    /// </summary>
    public void LiftTurret()
    {
        data.level = -1;
        Refresh();
        mergeArea?.OnAreaChange();
    }

    /// <summary>Writes the level held now (the end of a carry that started here).</summary>
    public void SaveLevel() => data.Save();

    /// <summary>The place's position on screen (pixels, origin bottom-left).</summary>
    public Vector3 GetScreePoint()
    {
        if (transform is RectTransform rt)
        {
            var c = rt.GetWorldRect().center;
            return new Vector3(c.X, c.Y, 0);
        }
        return Camera.main?.WorldToScreenPoint(transform.position) ?? Vector3.Zero;
    }

    private void Refresh()
    {
        SetSprite();
        SetLvlText();
    }

    private void SetSprite()
    {
        if (timer is not null) timer.SetActive(false);
        if (turretIcon is null) return;
        if (data.level == -1)
        {
            turretIcon.enabled = false;
            return;
        }
        turretIcon.enabled = true;
        if (turretIcons.Count > 0) turretIcon.sprite = turretIcons[Math.Clamp(data.level, 0, turretIcons.Count - 1)];
    }

    private void SetLvlText()
    {
        if (lvlTxt is null) return;
        lvlTxt.gameObject.SetActive(data.level >= 0);
        if (data.level >= 0) lvlTxt.text = LevelLabels.Get(data.level);
    }
}
