/*
 * Drives the merge row through a fully started game and checks what the places, the box clock and
 * the merge indicator show. Each test gets its own world, since xUnit builds a new instance of the
 * class per test, and moves it on by simulated seconds or pointer gestures. Two starting guns
 * already stand in places 0 and 1, so place 2 is the first free one throughout.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Placement;

/// <summary>The merge row's saved levels, labels and the mystery box clock.</summary>
public sealed class MergeRowTests : IDisposable
{
    private readonly PlacementWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives -1 when no place holds a box, which the tests use as "no box yet".
    /// </summary>
    private int BoxIndex() => Array.FindIndex(_w.Area.mergePlaces, p => p.isMysteryBox);

    [Fact]
    public void PlacesShowTheirLevelOneBasedAndKeepItAcrossARestart()
    {
        // Created at level 2 and merged once, the gun is at level 3 counted from zero, so its
        // label reads 4.
        _w.Place(2).OnCreateTurret(2);
        _w.Place(2).OnMergeTurret();
        Assert.Equal("LVL <size=150%>4", _w.Place(2).lvlTxt!.text);
        Assert.False(_w.Place(3).lvlTxt!.gameObject.activeSelf);
        Assert.False(_w.Place(3).turretIcon!.enabled);
        _w.Area.CreateMysteryBox();
        Assert.True(_w.Place(3).isMysteryBox);

        _w.Restart();
        Assert.Equal([0, 0, 3, -1, -1], _w.PlaceLevels());
        Assert.False(_w.Place(3).isMysteryBox); // boxes are not saved
        Assert.Same(_w.Place(2).turretIcons[3], _w.Place(2).turretIcon!.sprite);
    }

    [Fact]
    public void BoxesComeEverySixtySecondsThenFifteenLaterAndDrainInTen()
    {
        // Starting the game has already run the clock for a while, so it is set to zero to make
        // the times below exact.
        _w.Area.mysteryBoxTimer = 0;
        _w.Host.RunSeconds(59.9f);
        Assert.Equal(-1, BoxIndex());
        _w.Host.RunSeconds(0.2f);
        Assert.Equal(2, BoxIndex()); // the first free place
        var box = _w.Place(2);
        Assert.True(box.timer!.activeSelf);
        Assert.Same(box.mysteryBoxIcon, box.turretIcon!.sprite);

        _w.Host.RunSeconds(5f);
        // The box came at 60 s and it is now about 65.1 s, so roughly 4.9 of its 10 seconds are
        // left: a fill near 0.49.
        Assert.InRange(box.timerImage!.fillAmount, 0.46f, 0.52f);
        _w.Host.RunSeconds(5.1f);
        Assert.Equal(-1, BoxIndex());
        Assert.True(box.IsFree);
        Assert.False(box.turretIcon.enabled);

        // The clock runs from the moment a box appears, not from its end: 60 + 75 = 135 s. The
        // steps so far add up to 70.2 s, this one leads to 134.7 s and the next to 135.1 s, either
        // side of that moment.
        _w.Host.RunSeconds(75f - 10.3f - 0.2f);
        Assert.Equal(-1, BoxIndex());
        _w.Host.RunSeconds(0.4f);
        Assert.Equal(2, BoxIndex());
    }

    [Fact]
    public void AFullRowHoldsTheBoxBackUntilAPlaceIsFree()
    {
        for (int i = 2; i < 5; i++) _w.Place(i).OnCreateTurret(1);
        Assert.False(_w.Area.CanAddTurret());
        Assert.False(_w.Area.randomTurretButton!.button!.interactable);
        // Past the 60 s mark, so a box is due at once and only the full row holds it back.
        _w.Area.mysteryBoxTimer = 61;
        _w.Host.Step(10);
        Assert.Equal(-1, BoxIndex());

        _w.Press(PlacementWorld.ScreenOf(_w.Place(3))); // lifting a gun frees its place at once
        Assert.True(_w.Area.randomTurretButton.button.interactable);
        _w.MoveTo(PlacementWorld.ScreenOf(new Vector3(0, 2.9f, 0)));
        Assert.Equal(-1, BoxIndex()); // the box waits for the gesture
        _w.Release();
        _w.Host.Step();
        Assert.Equal(3, BoxIndex());
        Assert.True(_w.Area.mysteryBoxTimer < 0);
    }

    /// <summary>
    /// Relative luminance from 0 (black) to 1 (white). Each channel is made linear before
    /// weighting, because sRGB values are not proportional to light.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * L(c.r) + 0.7152 * L(c.g) + 0.0722 * L(c.b);
    }

    /// <summary>
    /// Ratio from 1 for equal colours to 1.05 / 0.05 = 21 for black on white; taking the larger
    /// luminance on top makes the argument order irrelevant.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void TheMergeTextStandsOnADarkPlateThatReadsOverTheGreenCollector()
    {
        var indicator = GameObject.FindObjectOfType<MergeTextController>()!;
        var text = indicator.indicatorText!;
        var plate = indicator.indicatorPlate;
        Assert.NotNull(plate);
        Assert.True(plate!.sortingOrder < text.sortingOrder, "the plate draws over the text");
        Assert.Equal(text.transform.position, plate.transform.position);
        var collector = Ballistic.Game.Scenes.FieldPalette.Collector;
        var under = Color.Lerp(collector, plate.color with { a = 1 }, plate.color.a); // the plate over the collector
        foreach (var colour in new[] { MergeTextController.MergeColor, MergeTextController.MaxColor })
        {
            Assert.True(Contrast(colour, under) >= 3.0, $"{colour} on the plate over the collector: contrast {Contrast(colour, under):0.0}");
        }
        // Guards the test itself: if the text were readable on the bare collector, the checks
        // above would pass without the plate doing anything.
        Assert.True(Contrast(MergeTextController.MergeColor, collector) < 3.0, "the fixture no longer shows the fault: green on green reads");
    }

    [Fact]
    public void TheIndicatorGrowsWhereItIsFirstShownAndPlaysWhileTheGameIsPaused()
    {
        // Created inactive so that the text renderer is assigned before the controller wakes.
        var go = GameObject.CreateInactive("Indicator");
        var indicator = go.AddComponent<MergeTextController>();
        indicator.indicatorText = go.AddComponent<TextRenderer>();
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, indicator.transform.localScale);
        // With scaled time stopped, the growth below can finish only if it runs on unscaled time.
        Time.timeScale = 0;
        indicator.ActivateIndicator(new Vector3(1, 2, 0), false);
        // A second call while the indicator is showing changes text and colour but must not move
        // it; only after it is deactivated does a new position count, as the last part checks.
        indicator.ActivateIndicator(new Vector3(-3, 0, 0), true);
        Assert.Equal(new Vector3(1, 2, 0), indicator.transform.position);
        Assert.Equal("MAX", indicator.indicatorText!.text);
        Assert.Equal(MergeTextController.MaxColor, indicator.indicatorText.color);
        _w.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, indicator.transform.localScale);

        indicator.DeactivateIndicator();
        _w.Host.RunSeconds(0.2f);
        indicator.ActivateIndicator(new Vector3(-3, 0, 0), false);
        Assert.Equal(new Vector3(-3, 0, 0), indicator.transform.position);
        _w.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, indicator.transform.localScale);
        Assert.Equal(MergeTextController.MergeColor, indicator.indicatorText.color);
        Time.timeScale = 1;
    }
}
