/*
 * Checks tweens through the values they write to transforms, UI rects, graphics and plain
 * variables. Each test opens its own host, starts tweens, runs simulated time in 0.05 s frames and
 * compares positions, flags and callback counts at chosen moments. Checks in mid-flight use a
 * tolerance, while most end values are compared exactly because a finished tween must land on its
 * target. The last test ticks the tween manager directly to measure allocation.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Returns a new host that the calling test owns and disposes through its using declaration.
    /// </summary>
    private static HeadlessHost Host() => new(frameDelta: 0.05f);

    [Fact]
    public void Move_tween_reaches_its_end_and_completes_once()
    {
        using var host = Host();
        var go = new GameObject("ball");
        int completed = 0;
        var tween = go.transform.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.RunSeconds(0.5f);
        // Linear easing makes the halfway value easy to derive: 0.5 s of 1 s gives 10 * 0.5 = 5.
        Assert.Equal(5f, go.transform.position.X, 2);
        Assert.True(tween.IsPlaying());
        // Runs to 1.1 s, two frames past the end, so rounding in the summed frame times cannot
        // leave the tween unfinished.
        host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive());
        // The extra second would expose a second completion report.
        host.RunSeconds(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_taken_when_it_begins()
    {
        using var host = Host();
        var go = new GameObject("g");
        go.transform.DoMoveBy(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, go.transform.position.Y);
        go.transform.position = new Vector3(0, 10, 0); // moved during the delay: the relative move starts from here
        // The first 0.2 s uses up the delay and the next 0.5 s plays half the move: 10 + 4 * 0.5 =
        // 12.
        host.RunSeconds(0.2f + 0.5f);
        Assert.Equal(12f, go.transform.position.Y, 2);
        host.RunSeconds(1f);
        Assert.Equal(14f, go.transform.position.Y, 3);
    }

    [Fact]
    public void Unscaled_tween_plays_while_time_is_frozen_and_a_scaled_one_waits()
    {
        using var host = Host();
        var popup = new GameObject("popup");
        var field = new GameObject("field");
        Time.timeScale = 0f;
        // Complete applies the end value at once, so the popup is at scale 0 before any frame
        // runs, even with time frozen.
        popup.transform.DoScale(0f, 0f).Complete();
        // SetUpdate(true) puts this tween on unscaled time; the field tween below keeps the
        // default and stands still at time scale 0.
        var grow = popup.transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
        field.transform.DoMove(new Vector3(5, 0, 0), 0.5f);
        host.RunSeconds(0.25f);
        Assert.True(popup.transform.localScale.X > 0.5f);
        Assert.Equal(0f, field.transform.position.X);
        host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, popup.transform.localScale);
        Assert.False(grow.IsActive());
        Assert.Equal(0f, field.transform.position.X);
        Time.timeScale = 1f;
        // The frozen period gave the field tween no progress, so it still needs its full 0.5 s;
        // one more frame covers rounding.
        host.RunSeconds(0.55f);
        Assert.Equal(5f, field.transform.position.X, 3);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end()
    {
        using var host = Host();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        int completions = 0;
        var ta = a.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        var tb = b.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        var tc = c.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.RunSeconds(0.5f);

        // Three ways to end at the halfway point: a plain kill leaves X at 5 and reports nothing,
        // while the other two write 10 and report completion, hence two completions.
        ta.Kill();
        tb.Complete();
        tc.Kill(complete: true);
        Assert.Equal(2, completions);
        Assert.Equal(5f, a.position.X, 2);
        Assert.Equal(10f, b.position.X);
        Assert.Equal(10f, c.position.X);
        Assert.False(ta.IsActive() || tb.IsActive() || tc.IsActive());
        host.RunSeconds(1f);
        Assert.Equal(5f, a.position.X, 2);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Killing_by_target_stops_all_of_its_tweens_only()
    {
        using var host = Host();
        var menu = GameObject.Create<RectTransform>("options");
        var rect = (RectTransform)menu.transform;
        var other = new GameObject("other").transform;
        rect.DoSizeDelta(new Vector2(100, 160), 0.4f);
        rect.DoScale(2f, 0.4f);
        other.DoScale(2f, 0.4f);
        Assert.True(Tweens.IsTweening(rect));
        // The return value is the number of tweens stopped: size and scale on rect, but not the
        // one on other.
        Assert.Equal(2, Tweens.Kill(rect));
        Assert.False(Tweens.IsTweening(rect));
        host.RunSeconds(0.5f);
        // The kill came before the first frame, so the scale never left its starting value.
        Assert.Equal(Vector3.One, rect.localScale);
        Assert.Equal(new Vector3(2, 2, 2), other.localScale);
    }

    [Fact]
    public void Size_tween_with_out_back_overshoots_then_settles()
    {
        using var host = Host();
        var rect = (RectTransform)GameObject.Create<RectTransform>("options").transform;
        rect.sizeDelta = new Vector2(300, 45);
        // The target width equals the current 300, so only the height moves, from 45 to 160.
        rect.DoSizeDelta(new Vector2(rect.rect.width, 160), 0.4f).SetEase(Ease.OutBack);
        float peak = 0;
        // Ten frames make 0.5 s against a 0.4 s tween, so the loop samples the overshoot and also
        // runs past the end.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            peak = MathF.Max(peak, rect.sizeDelta.Y);
        }
        Assert.True(peak > 160.5f, $"peak {peak}");
        Assert.Equal(new Vector2(300, 160), rect.sizeDelta);
    }

    [Fact]
    public void Relative_anchored_moves_chain_like_a_curtain()
    {
        using var host = Host();
        var curtain = (RectTransform)GameObject.Create<RectTransform>("curtain").transform;
        curtain.anchoredPosition = new Vector2(660, 30);
        curtain.DoAnchorPosBy(new Vector2(-660, 0), 1f);
        host.RunSeconds(1.05f);
        Assert.Equal(new Vector2(0, 30), curtain.anchoredPosition);
        bool done = false;
        curtain.DoLocalMoveBy(new Vector3(-660, 0, 0), 1f).OnComplete(() =>
        {
            done = true;
            // Moves the curtain from inside its own completion. The tween must not write its end
            // value after this callback, or X would end at -660 instead of 660.
            curtain.anchoredPosition = new Vector2(660, curtain.anchoredPosition.Y);
        });
        host.RunSeconds(0.5f);
        Assert.True(curtain.anchoredPosition.X < 0);
        host.RunSeconds(0.55f);
        Assert.True(done);
        Assert.Equal(new Vector2(660, 30), curtain.anchoredPosition);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_silently()
    {
        using var host = Host();
        var label = GameObject.Create<RectTransform>("label");
        var text = label.AddComponent<Text>();
        bool completed = false;
        var fade = text.DoFade(0f, 1f).OnComplete(() => completed = true);
        // This tween knows only two delegates, so SetTarget is what ties it to the label and lets
        // it stop when the label is destroyed.
        var getter = Tweens.To(() => label.transform.localPosition.X, x => label.transform.localPosition = new Vector3(x, 0, 0), 5f, 1f)
            .SetTarget(label);
        host.RunSeconds(0.3f);
        EngineObject.Destroy(label);
        // Without the destruction both 1 s tweens would have finished in this time, so the unset
        // flag shows they were stopped.
        host.RunSeconds(1.5f);
        Assert.False(completed);
        Assert.False(fade.IsActive());
        Assert.False(getter.IsActive());
    }

    [Fact]
    public void Colour_and_float_tweens_drive_graphics_and_values()
    {
        using var host = Host();
        var go = GameObject.Create<RectTransform>("ring");
        var image = go.AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0);
        // The delay keeps alpha at 0 for the first check; the colour change then takes from 2 s to
        // 2.5 s, just inside the 2.55 s total.
        image.DoColor(Color.white, 0.5f).SetEase(Ease.Linear).SetDelay(2f).SetUpdate(true);
        image.DoFillAmount(0f, 1f).SetEase(Ease.Linear);
        float value = 0;
        // Reads and writes a captured local. InQuad squares the progress, so halfway gives 3 * 0.5
        // * 0.5 = 0.75.
        Tweens.To(() => value, v => value = v, 3f, 1f).SetEase(Ease.InQuad);
        host.RunSeconds(0.5f);
        Assert.Equal(0.5f, image.fillAmount, 2);
        Assert.Equal(0.75f, value, 2);
        Assert.Equal(0f, image.color.a);
        host.RunSeconds(2.05f);
        Assert.Equal(Color.white, image.color);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_endless_loops_keep_playing()
    {
        using var host = Host();
        var t = new GameObject("t").transform;
        var pulse = new GameObject("pulse").transform;
        // Two yoyo loops are one trip out and one back: X is 4 at 0.5 s, 2 at 0.75 s and 0 once 1
        // s has passed.
        t.DoMove(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // A loop count of -1 never runs out, so this one must still be playing after more than 11
        // s.
        var endless = pulse.DoScale(2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        host.RunSeconds(0.5f);
        Assert.Equal(4f, t.position.X, 2);
        host.RunSeconds(0.25f);
        Assert.Equal(2f, t.position.X, 2);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, t.position.X);
        host.RunSeconds(10f);
        Assert.True(endless.IsPlaying());
    }

    [Fact]
    public void Steady_ticking_does_not_allocate()
    {
        using var host = Host();
        var objects = Enumerable.Range(0, 40).Select(i => GameObject.Create<RectTransform>("o" + i)).ToList();
        foreach (var o in objects)
        {
            o.transform.DoScale(2f, 0.3f).SetLoops(-1, LoopType.Yoyo);
            ((RectTransform)o.transform).DoAnchorPos(new Vector2(5, 5), 0.7f).SetLoops(-1);
        }
        var seq = Tweens.Sequence();
        seq.Append(objects[0].transform.DoRotateZBy(90, 0.2f)).AppendInterval(0.1f).SetLoops(-1);
        // Warm-up frames let the tweens start and do their one-time allocations before measuring.
        host.Step(5);
        // Ticking the manager directly keeps the rest of a host frame out of the measurement.
        var manager = Tweens.Manager;
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 200; i++) manager.Tick();
        }));
    }
}
