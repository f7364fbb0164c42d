/*
 * Checks rich text from tag parsing to drawn output. The parser theory needs no host and compares
 * runs as compact strings built by Describe. The other tests open a HeadlessHost and put a Text
 * component on a canvas; those about drawing render through a RecordingRenderer. Expected pixel
 * positions follow from the canvas scale of 0.5 and the null renderer's fixed advance of 0.55 em
 * per character.
 */
using System.Numerics;
using Ballistic.Engine;
using static Ballistic.Engine.Tests.UI.UITestScene;

namespace Ballistic.Engine.Tests.UI;

public class RichTextTests
{
    private static string Describe(string source, RichTextRun r) => r.kind switch
    {
        RichTextRunKind.Text => $"'{source.Substring(r.start, r.length)}'"
                                + (r.sizeScale != 1 ? $"@{r.sizeScale:0.##}" : "")
                                + (r.absoluteSize > 0 ? $"@{r.absoluteSize:0.##}u" : "")
                                + (r.hasColor ? $"#{(int)MathF.Round(r.color.r * 255):X2}{(int)MathF.Round(r.color.g * 255):X2}{(int)MathF.Round(r.color.b * 255):X2}{(int)MathF.Round(r.color.a * 255):X2}" : ""),
        RichTextRunKind.Sprite => $"sprite{r.spriteIndex}",
        _ => "br",
    };

    [Theory]
    [InlineData("<size=70%>$<size=100%>1.5K", "'$'@0.7|'1.5K'")]
    [InlineData("<size=75%>$</size>12", "'$'@0.75|'12'")]
    [InlineData("<size=48>Big</size> small", "'Big'@48u|' small'")]
    [InlineData("<color=#FF0000>red</color> plain", "'red'#FF0000FF|' plain'")]
    [InlineData("<color=#00FF0080>half</color>", "'half'#00FF0080")]
    [InlineData("<color=yellow>a<color=#0000FF>b</color>c</color>d", "'a'#FFEB04FF|'b'#0000FFFF|'c'#FFEB04FF|'d'")]
    [InlineData("one<br>two\nthree", "'one'|br|'two'|br|'three'")]
    [InlineData("x <sprite=2> y", "'x '|sprite2|' y'")]
    [InlineData("<b>bold</b> <color=nonsense>x", "'<b>bold</b> <color=nonsense>x'")]
    [InlineData("a < b > c", "'a < b > c'")]
    [InlineData("unclosed <size=50%", "'unclosed <size=50%'")]
    [InlineData("", "")]
    public void Parses_tags_into_runs_and_keeps_unknown_tags_as_text(string source, string expected)
    {
        var runs = new List<RichTextRun>();
        RichTextParser.Parse(source, runs);
        // In the nested colour case, closing the inner tag brings back the yellow of the outer one
        // for c, and closing that leaves d without a colour. A tag that is unknown, malformed or
        // unclosed stays inside its text run and does not split it.
        Assert.Equal(expected, string.Join("|", runs.Select(r => Describe(source, r))));
    }

    [Fact]
    public void Same_text_is_not_parsed_again()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var label = CreateRect("label", canvas.transform, Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Text>();
        label.text = "<size=70%>$<size=100%>1.5K";
        // Revision shows whether the label took a change: it must stand still for equal content
        // and go up by exactly one for new content.
        int revision = label.Revision;
        label.text = "<size=70%>$<size=100%>" + "1.5K"; // equal content, another string instance
        Assert.Equal(revision, label.Revision);
        label.text = "<size=70%>$<size=100%>1.6K";
        Assert.Equal(revision + 1, label.Revision);
        Assert.Equal("$1.6K", label.GetParsedText());
    }

    [Fact]
    public void Smaller_dollar_sits_on_the_line_of_the_digits()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var label = CreateRect("price", canvas.transform, Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Text>();
        label.fontSize = 40;
        label.text = "<size=70%>$<size=100%>1.5K";
        var rec = new RecordingRenderer();
        host.RenderPass.Render(host.World, rec);

        Assert.Equal(2, rec.Texts.Count);
        var (dollar, dPos, dSize, _) = rec.Texts[0];
        var (digits, nPos, nSize, _) = rec.Texts[1];
        // The size tags split the line into two draw calls, one per run, in reading order.
        Assert.Equal(("$", "1.5K"), (dollar, digits));
        Assert.Equal(14f, dSize, 3); // 40 units * 0.7 at half scale
        Assert.Equal(20f, nSize, 3);
        // bottoms aligned, the digits follow the dollar, the whole line centred in the rect
        Assert.Equal(dPos.Y + dSize, nPos.Y + nSize, 3);
        Assert.Equal(dPos.X + 14 * NullRenderer.AdvancePerEm, nPos.X, 3);
        // With the 0.55 advance the dollar takes 14 * 0.55 = 7.7 pixels and the four digits 44, so
        // the 51.7-pixel line starts at 270 - 25.85 = 244.15. No alignment is set, so this also
        // pins centring as the default.
        float lineWidth = 14 * NullRenderer.AdvancePerEm + 4 * 20 * NullRenderer.AdvancePerEm;
        Assert.Equal(270 - lineWidth / 2, dPos.X, 3);
    }

    [Fact]
    public void Characters_set_without_a_string_draw_and_read_back_as_the_same_text()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var label = CreateRect("label", canvas.transform, Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Text>();
        label.text = "12";
        var rec = new RecordingRenderer();
        // Drawing "12" first means the later render has to replace a layout that was already in
        // use.
        host.RenderPass.Render(host.World, rec);

        // A label changing every frame, set from a buffer: parsed and drawn, no string made (once its buffer is big enough).
        var buffer = new char[8];
        // The loop writes 1000 to 1049, so no value equals the one before it and the equal-content
        // shortcut can't explain the missing allocations.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                (1000 + i).TryFormat(buffer, out int n);
                label.SetText(buffer.AsSpan(0, n));
            }
        }));
        int revision = label.Revision;
        // The loop ended on 1049, so this is equal content and must leave the revision alone, as
        // with the text property.
        label.SetText("1049");
        Assert.Equal(revision, label.Revision);

        rec.Texts.Clear();
        host.RenderPass.Render(host.World, rec);
        Assert.Equal(["1049"], rec.Texts.Select(t => t.text));
        Assert.Equal("1049", label.text);
        // The string is made when read and then kept: two reads return the same instance.
        Assert.Same(label.text, label.text);
        // Going back to the string property must replace the characters set from the buffer, and
        // tags must be parsed again.
        label.text = "<size=50%>$<size=100%>7";
        Assert.Equal("$7", label.GetParsedText());
        label.SetText("");
        Assert.Equal("", label.text);
    }

    [Fact]
    public void Wraps_at_spaces_within_the_rect_and_breaks_lines_at_br()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        // the null renderer's advance: 40 * 0.55 = 22 units per character
        var label = CreateRect("label", canvas.transform, Vector2.Zero, new Vector2(200, 400)).gameObject.AddComponent<Text>();
        label.fontSize = 40;
        label.alignment = TextAnchor.UpperLeft;
        label.text = "AAAA BBBB CC<br>D <sprite=0>";
        var rec = new RecordingRenderer();
        host.RenderPass.Render(host.World, rec);

        // "AAAA " + "BBBB" = 9 chars = 198 units fits 200; "CC" goes to the next line; br starts a third
        Assert.Equal(new[] { "AAAA BBBB", "CC", "D" }, rec.Texts.Select(t => t.text.TrimEnd(' ')));
        var lines = rec.Texts.Select(t => t.topLeft.Y).ToArray();
        // Drawing coordinates grow downwards, so the next line has a larger Y. One line is 40
        // units, or 20 pixels.
        Assert.Equal(lines[0] + 20, lines[1], 3);
        Assert.Equal(lines[1] + 20, lines[2], 3);
        // The 200-unit rect is centred on 540, so its left edge is at 440 units, or 220 pixels.
        Assert.All(rec.Texts, t => Assert.Equal(220, t.topLeft.X, 3));
        // the missing sprite draws a placeholder box after "D "
        Assert.Contains("outline", rec.Calls);
        // The text is unchanged here, so the next render has to pick up the sprite list by itself.
        // The missing outline also depends on the recorder being cleared when the frame begins.
        label.sprites = new Sprite?[] { new Sprite("coin", (r, rect, c) => r.DrawDisc(rect.center, rect.width / 2, c)) };
        host.RenderPass.Render(host.World, rec);
        Assert.Contains("disc", rec.Calls);
        Assert.DoesNotContain("outline", rec.Calls);
    }

    [Fact]
    public void Colour_tags_keep_the_label_alpha_for_fades()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var label = CreateRect("label", canvas.transform, Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Text>();
        label.text = "<color=#FF0000>No</color> thanks";
        label.color = new Color(1, 1, 1, 0.25f);
        var rec = new RecordingRenderer();
        host.RenderPass.Render(host.World, rec);
        // The tag replaces red, green and blue, while the label's alpha of 0.25 still applies;
        // otherwise coloured words would stay solid during a fade.
        Assert.Equal(new Color(1, 0, 0, 0.25f), rec.Texts[0].color);
        Assert.Equal(new Color(1, 1, 1, 0.25f), rec.Texts[1].color);
    }
}
