/*
 * Draws one tabbed window per call to Draw, which runs between the start and the end of an ImGui
 * frame. Draw first feeds the frame time to the figures, then calls the method of the tab in
 * front, so widgets of the other tabs neither run nor react. Widgets report a change in the frame
 * it happens: value edits go to the model, where they wait for Apply, while cheats act at once.
 * Between frames the panel itself holds only the open table's text, the cheat inputs and the last
 * cheat's result.
 */
using System.Globalization;
using System.Numerics;
using ImGuiNET;

namespace Ballistic.Game;

/// <summary>
/// The tuning panel's widgets (Dear ImGui), drawn each frame by the window's overlay while the panel is open:
/// the remote values with Apply, Save and Revert, the live figures, and the testing cheats. Everything it does
/// goes through <see cref="TuningModel"/>, <see cref="TuningFigures"/> and <see cref="TuningCheats"/>; this is
/// the only type of the game that touches ImGui.
/// </summary>
public sealed class TuningPanel(TuningModel model)
{
    public const string Title = "Tuning";

    /// <summary>
    /// Numbers formatted with this keep a decimal point whatever the system's language.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    private static readonly Vector4 Pending = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Vector4 Refused = new(1f, 0.4f, 0.4f, 1f);
    private static readonly Vector4 Dim = new(0.65f, 0.65f, 0.65f, 1f);

    private readonly TuningFigures _figures = new();
    /// <summary>
    /// ImGui hides what follows "##" but still builds the widget's identity from it, so each row's
    /// field needs its own key there. Built once, as the model's entries are fixed when it is
    /// constructed.
    /// </summary>
    private readonly Dictionary<string, string> _ids = model.Entries.ToDictionary(e => e.Key, e => "##" + e.Key, StringComparer.Ordinal);
    /// <summary>
    /// The key of the table being edited, or null while the editor is closed.
    /// </summary>
    private string? _tableKey;
    /// <summary>
    /// The editor's working text. It reaches the model only through "Keep edit", so a refused text
    /// stays here to be corrected.
    /// </summary>
    private string _tableText = "";
    private float _money = 1000;
    /// <summary>
    /// Counted from 1 as the player sees it; GiveGun counts from 0.
    /// </summary>
    private int _gunLevel = 1;
    private int _awayMinutes = 60;
    private string _cheatResult = "";

    public TuningFigures Figures => _figures;

    public void Draw()
    {
        // Sampled before the window is begun, so the figures go on filling while the window is
        // collapsed or another tab is in front.
        _figures.Sample(ImGui.GetIO().DeltaTime);
        ImGui.SetNextWindowPos(new Vector2(8, 8), ImGuiCond.FirstUseEver);
        // An 8 pixel margin on each side, at most 620 wide: a display 400 wide gives 384.
        ImGui.SetNextWindowSize(new Vector2(Math.Min(ImGui.GetIO().DisplaySize.X - 16, 620), 600), ImGuiCond.FirstUseEver);
        if (ImGui.Begin(Title) && ImGui.BeginTabBar("tuning"))
        {
            if (ImGui.BeginTabItem("Values"))
            {
                Values();
                ImGui.EndTabItem();
            }
            if (ImGui.BeginTabItem("Figures"))
            {
                FiguresTab();
                ImGui.EndTabItem();
            }
            if (ImGui.BeginTabItem("Cheats"))
            {
                Cheats();
                ImGui.EndTabItem();
            }
            ImGui.EndTabBar();
        }
        // ImGui wants End after every Begin, even one that returned false; tab bars, tab items and
        // tables are ended only when their begin returned true.
        ImGui.End();
    }

    private void Values()
    {
        if (ImGui.Button("Apply")) model.Apply();
        ImGui.SameLine();
        // Save applies waiting edits itself, and its failure reason also lands in Status, so the
        // out value is not needed.
        if (ImGui.Button("Save")) model.Save(out _);
        ImGui.SameLine();
        if (ImGui.Button("Revert")) model.Revert();
        ImGui.SameLine();
        // The empty text is drawn too: it takes up the place after SameLine, which the next widget
        // would otherwise fill beside Revert.
        ImGui.TextColored(Dim, model.HasPending ? "edits wait for Apply" : "");
        if (model.Status.Length > 0) ImGui.TextWrapped(model.Status);
        // Drawn ahead of the value table, because that scrolling table takes all the height left.
        if (_tableKey is { } key) TableEditor(key);

        const ImGuiTableFlags flags = ImGuiTableFlags.RowBg | ImGuiTableFlags.BordersInnerV | ImGuiTableFlags.ScrollY | ImGuiTableFlags.ScrollX | ImGuiTableFlags.Resizable;
        if (!ImGui.BeginTable("values", 5, flags, new Vector2(0, 0))) return;
        ImGui.TableSetupScrollFreeze(0, 1);
        ImGui.TableSetupColumn("key", ImGuiTableColumnFlags.WidthFixed, 150);
        ImGui.TableSetupColumn("value", ImGuiTableColumnFlags.WidthFixed, 110);
        ImGui.TableSetupColumn("default", ImGuiTableColumnFlags.WidthFixed, 60);
        ImGui.TableSetupColumn("range", ImGuiTableColumnFlags.WidthFixed, 85);
        ImGui.TableSetupColumn("takes effect", ImGuiTableColumnFlags.WidthFixed, 112);
        ImGui.TableHeadersRow();
        foreach (var e in model.Entries)
        {
            ImGui.TableNextRow();
            ImGui.TableNextColumn();
            if (e.HasPending) ImGui.TextColored(Pending, e.Key);
            else ImGui.TextUnformatted(e.Key);
            ImGui.TableNextColumn();
            ImGui.SetNextItemWidth(-1);
            // Each case must end in the range column, even with nothing to write there, since the
            // step after the switch moves on to "takes effect".
            switch (e.Kind)
            {
                case TuningKind.Number:
                    NumberField(e);
                    ImGui.TableNextColumn();
                    ImGui.TextUnformatted(Format(e.Default, e.Whole));
                    ImGui.TableNextColumn();
                    ImGui.TextUnformatted(Format(e.Min, e.Whole) + " to " + Format(e.Max, e.Whole));
                    break;
                case TuningKind.Switch:
                    bool on = e.Switch;
                    if (ImGui.Checkbox(_ids[e.Key], ref on)) model.SetSwitch(e.Key, on);
                    ImGui.TableNextColumn();
                    ImGui.TextUnformatted(e.DefaultSwitch ? "true" : "false");
                    ImGui.TableNextColumn();
                    break;
                default:
                    if (ImGui.SmallButton("edit" + _ids[e.Key]))
                    {
                        _tableKey = e.Key;
                        // Replaces whatever the editor held, including text of another table that
                        // was not kept.
                        _tableText = model.TableText(e.Key);
                    }
                    ImGui.TableNextColumn();
                    ImGui.TextUnformatted("packaged");
                    ImGui.TableNextColumn();
                    ImGui.TextUnformatted(e.RecordType?.Name ?? "");
                    break;
            }
            ImGui.TableNextColumn();
            ImGui.TextColored(e.Reach == TuningReach.Restart ? Pending : Dim, e.ReachText);
        }
        ImGui.EndTable();
    }

    /// <summary>
    /// The widgets work on an int or float copy of the double. The model is written only when the
    /// widget reports a change, so merely showing a value never turns its conversion loss into an
    /// edit.
    /// </summary>
    private void NumberField(TuningEntry e)
    {
        if (e.Whole)
        {
            int v = (int)Math.Clamp(e.Number, int.MinValue, int.MaxValue);
            if (ImGui.DragInt(_ids[e.Key], ref v, Speed(e), (int)Math.Max(e.Min, int.MinValue), (int)Math.Min(e.Max, int.MaxValue), "%d", ImGuiSliderFlags.AlwaysClamp))
                model.SetNumber(e.Key, v);
        }
        else
        {
            float f = (float)e.Number;
            if (ImGui.DragFloat(_ids[e.Key], ref f, Speed(e), (float)e.Min, (float)e.Max, "%.3g", ImGuiSliderFlags.AlwaysClamp | ImGuiSliderFlags.Logarithmic))
                model.SetNumber(e.Key, f);
        }
    }

    private void TableEditor(string key)
    {
        var e = model[key];
        ImGui.Separator();
        ImGui.TextUnformatted(key + " (" + e.RecordType?.Name + ", " + e.ReachText + ")");
        ImGui.InputTextMultiline("##table", ref _tableText, 1 << 16, new Vector2(-1, 160));
        // Accepted text becomes a waiting edit; refused text leaves its reason in the entry's
        // Problem, shown below.
        if (ImGui.Button("Keep edit")) model.TrySetTable(key, _tableText, out _);
        ImGui.SameLine();
        if (ImGui.Button("Close")) _tableKey = null;
        if (e.Problem is { } problem)
        {
            ImGui.PushStyleColor(ImGuiCol.Text, Refused);
            ImGui.TextWrapped("refused, the old value stays: " + problem);
            ImGui.PopStyleColor();
        }
        ImGui.Separator();
    }

    private void FiguresTab()
    {
        var f = _figures;
        var frames = f.FrameMilliseconds;
        // The samples are a ring, and the offset names the oldest one, so time runs left to right.
        // Until the ring is full the offset is 0 and the unused slots plot as zero. The scale tops
        // out at 1.5 times p99 but at least 20 ms: a p99 of 16 gives 24, one of 10 gives 20.
        ImGui.PlotLines("##frames", ref System.Runtime.InteropServices.MemoryMarshal.GetReference(frames), frames.Length, f.FrameOffset,
            "frame ms: median " + f.FrameMedian.ToString("0.0", C) + ", p99 " + f.FrameP99.ToString("0.0", C), 0, Math.Max(f.FrameP99 * 1.5f, 20f),
            new Vector2(-1, 80));
        var income = f.IncomePerSecond;
        // A maximum of float.MaxValue makes ImGui take the top of the scale from the samples. At
        // one sample a second, 300 samples read as 5 min.
        ImGui.PlotLines("##income", ref System.Runtime.InteropServices.MemoryMarshal.GetReference(income), income.Length, f.IncomeOffset,
            "income $/s, last " + (TuningFigures.IncomeSamples / 60).ToString(C) + " min", 0, float.MaxValue, new Vector2(-1, 80));
        ImGui.TextUnformatted("balance $" + Utility.FormatBigNumbers(f.Balance, true));
        ImGui.TextUnformatted("next gun $" + Utility.FormatBigNumbers(f.NextGunPrice, true) +
                              "   next map " + (f.NextMapPrice > 0 ? "$" + Utility.FormatBigNumbers(f.NextMapPrice, true) : "-"));
        ImGui.TextUnformatted("bodies awake " + f.BodiesAwake.ToString(C) + ", asleep " + f.BodiesAsleep.ToString(C) +
                              "   balls " + f.Balls.ToString(C) + "   bills " + f.Bills.ToString(C));
        var guns = new System.Text.StringBuilder("guns on the field by level:");
        // Index 0 is shown as level 1, so two guns there read "L1 x2"; levels without guns are
        // left out.
        for (int i = 0; i < f.GunsByLevel.Length; i++)
            if (f.GunsByLevel[i] > 0) guns.Append(" L").Append((i + 1).ToString(C)).Append(" x").Append(f.GunsByLevel[i].ToString(C));
        ImGui.TextWrapped(guns.ToString());
    }

    private void Cheats()
    {
        ImGui.TextColored(Refused, "CHEATS: for testing only. They change the saved game.");
        ImGui.SetNextItemWidth(140);
        ImGui.InputFloat("##money", ref _money, 100, 1000, "%.0f");
        ImGui.SameLine();
        if (ImGui.Button("Add money")) Did(() => TuningCheats.AddMoney(_money), "money added");
        ImGui.SetNextItemWidth(140);
        // The upper bound stays at least 1, so the slider keeps a valid range with an empty gun
        // table.
        ImGui.SliderInt("##level", ref _gunLevel, 1, Math.Max(TurretTable.Current.Count, 1));
        ImGui.SameLine();
        if (ImGui.Button("Give gun of this level")) _cheatResult = TuningCheats.GiveGun(_gunLevel - 1) ? "gun given" : "the merge row is full";
        if (ImGui.Button("Skip to the next map")) _cheatResult = TuningCheats.SkipToNextMap() ? "next map" : "there is no next map";
        if (ImGui.Button("Finish the tutorial")) Did(TuningCheats.FinishTutorial, "tutorial finished");
        if (ImGui.Button("Next ad available")) _cheatResult = TuningCheats.NextAd(fails: false) ? "the next ad is ready" : "no simulated ads";
        ImGui.SameLine();
        if (ImGui.Button("Next ad fails")) _cheatResult = TuningCheats.NextAd(fails: true) ? "the next ad fails" : "no simulated ads";
        ImGui.SetNextItemWidth(140);
        ImGui.InputInt("minutes##away", ref _awayMinutes, 10, 60);
        ImGui.SameLine();
        // Negative minutes count as 0, and the long factor keeps a large entry from overflowing an
        // int: 60 minutes give 3600 seconds.
        if (ImGui.Button("Move the clock ahead")) Did(() => TuningCheats.MoveWallClock(Math.Max(_awayMinutes, 0) * 60L), "clock moved");
        if (_cheatResult.Length > 0) ImGui.TextColored(Dim, _cheatResult);
    }

    /// <summary>
    /// For cheats that return nothing; the result text is set only once the call has come back
    /// without throwing.
    /// </summary>
    private void Did(Action cheat, string result)
    {
        cheat();
        _cheatResult = result;
    }

    /// <summary>
    /// Change per pixel dragged, so that about 2000 pixels cross the range, with a floor of 1 or
    /// 0.01. A fractional range of 0 to 100 gives 0.05; 0 to 10 would give 0.005 and is raised to
    /// 0.01.
    /// </summary>
    private static float Speed(TuningEntry e) => (float)Math.Max((e.Max - e.Min) / 2000.0, e.Whole ? 1 : 0.01);

    /// <summary>
    /// From a million up the exponent form keeps the narrow columns readable: 2500000 becomes
    /// "2.5e6". Smaller whole numbers show no decimals, others up to three, so 0.12345 becomes
    /// "0.123".
    /// </summary>
    private static string Format(double v, bool whole) =>
        whole || Math.Abs(v) >= 1e6 ? v.ToString(v >= 1e6 ? "0.###e0" : "0", C) : v.ToString("0.###", C);
}
