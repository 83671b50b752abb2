/*
 * Checks what a TextLabel draws and measures by itself, without a canvas. NewLabel makes the
 * label, DrawInto puts its quads into a DrawList for a rectangle and opacity given by the test,
 * and Bounds reduces those quads to the area they cover. DrawInto adds to the list, so tests that
 * draw repeatedly clear it in between when they need the quads of one draw. Layout is cached
 * between draws, and several tests change text, font, size or width to see that the cache follows.
 */
using Platform.Text;
using Platform.UI;

namespace Platform.Tests.Text;

public class TextLabelTests
{
    /// <summary>
    /// A null font means the default one here, so a label without any font has to be made by
    /// clearing FontAsset afterwards.
    /// </summary>
    private static TextLabel NewLabel(string? text, FontAsset? font = null, float size = 40f)
    {
        var label = new SceneObject("label").AddComponent<TextLabel>();
        label.FontAsset = font ?? TestFonts.Default;
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Needs at least one quad, since Min and Max throw on an empty sequence.
    /// </summary>
    private static Rect Bounds(IReadOnlyList<DrawQuad> quads)
    {
        var x0 = quads.Min(q => q.Destination.X);
        var y0 = quads.Min(q => q.Destination.Y);
        return new Rect(x0, y0, quads.Max(q => q.Destination.XMax) - x0, quads.Max(q => q.Destination.YMax) - y0);
    }

    [Fact]
    public void Null_and_empty_text_draw_nothing_and_stay_distinct()
    {
        using var engine = TestEngine.Start();
        var list = new DrawList();
        var label = NewLabel(null);

        label.DrawInto(list, new Rect(0, 0, 500, 100), 1f);
        Assert.Null(label.Text);
        Assert.Empty(list.Quads);
        Assert.Equal(0f, label.PreferredWidth);

        label.Text = "";
        label.DrawInto(list, new Rect(0, 0, 500, 100), 1f);
        Assert.NotNull(label.Text);
        Assert.Equal("", label.Text);
        Assert.Empty(list.Quads);
        Assert.Equal(0f, label.PreferredHeight);

        label.Text = "Hi";
        label.DrawInto(list, new Rect(0, 0, 500, 100), 1f);
        // The list was not cleared, so two quads for two letters also confirm that the draws
        // before added nothing.
        Assert.Equal(2, list.Quads.Count);
        label.Text = null;
        // Cleared so that an empty list after the next draw proves that the quads of "Hi" are not
        // drawn again from the cache.
        list.Clear();
        label.DrawInto(list, new Rect(0, 0, 500, 100), 1f);
        Assert.Empty(list.Quads);
        Assert.Null(label.Text);
    }

    /// <summary>
    /// The two numbers give the expected side: 0 for left or top, 1 for centre, 2 for right or
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.TopCenter, 1, 0)]
    [InlineData(TextAlignment.TopRight, 2, 0)]
    [InlineData(TextAlignment.MiddleLeft, 0, 1)]
    [InlineData(TextAlignment.MiddleCenter, 1, 1)]
    [InlineData(TextAlignment.MiddleRight, 2, 1)]
    [InlineData(TextAlignment.BottomLeft, 0, 2)]
    [InlineData(TextAlignment.BottomCenter, 1, 2)]
    [InlineData(TextAlignment.BottomRight, 2, 2)]
    public void Alignment_places_the_text_in_its_rectangle(TextAlignment alignment, int horizontal, int vertical)
    {
        using var engine = TestEngine.Start();
        var rect = new Rect(100, 200, 600, 300);
        var label = NewLabel("Selamat datang");
        label.Alignment = alignment;
        var list = new DrawList();

        label.DrawInto(list, rect, 1f);

        var ink = Bounds(list.Quads);
        // Quads cover the glyphs' bitmaps and not their advances, so the ink may stand a little
        // inside the edge. The lower bound of 0 in the edge cases still forbids sticking out.
        var slack = 6f;
        switch (horizontal)
        {
            case 0: Assert.InRange(ink.X - rect.X, 0, slack); break;
            case 1: Assert.InRange(ink.Center.X - rect.Center.X, -slack, slack); break;
            default: Assert.InRange(rect.XMax - ink.XMax, 0, slack); break;
        }
        // Uses NewLabel's default size of 40. The vertical tolerance grows with the line height
        // because the ink fills just part of a line: half a line at an edge, a quarter at the
        // centre.
        var lineHeight = TestFonts.Default.LineHeight * 40f;
        switch (vertical)
        {
            case 0: Assert.InRange(ink.Y - rect.Y, 0, lineHeight / 2); break;
            case 1: Assert.InRange(ink.Center.Y - rect.Center.Y, -lineHeight / 4, lineHeight / 4); break;
            default: Assert.InRange(rect.YMax - ink.YMax, 0, lineHeight / 2); break;
        }
    }

    [Fact]
    public void Long_text_wraps_to_the_rectangle_width_and_newlines_start_lines()
    {
        using var engine = TestEngine.Start();
        var label = NewLabel("Bahasa Indonesia: Selamat datang, silakan pilih bahasa yang Anda inginkan.");
        var list = new DrawList();
        var rect = new Rect(0, 0, 400, 600);

        label.DrawInto(list, rect, 1f);

        Assert.True(label.LineCount >= 3);
        Assert.All(label.Layout.Lines, line => Assert.True(line.Width <= rect.Width));
        // Lines are held to the width by their measured width; a bitmap may reach slightly past
        // that, hence the 2.
        Assert.True(Bounds(list.Quads).XMax <= rect.XMax + 2);
        // The preferred height for a width is lines times line height times size, so three lines
        // come to 120 times the font's line height.
        Assert.Equal(label.LineCount * TestFonts.Default.LineHeight * 40f, label.GetPreferredHeight(400), 3);
        // PreferredWidth and PreferredHeight describe the text unwrapped, whatever rectangle was
        // drawn last.
        Assert.True(label.PreferredWidth > 400);
        Assert.Equal(TestFonts.Default.LineHeight * 40f, label.PreferredHeight, 3);

        label.Text = "one\ntwo\r\n\nfour";
        // Four lines: "one", "two", an empty one and "four". The \r\n counts as a single break,
        // and the empty line takes its full height.
        Assert.Equal(4 * TestFonts.Default.LineHeight * 40f, label.GetPreferredHeight(1000), 3);
    }

    [Theory]
    [InlineData("繁體中文歡迎光臨請選擇語言歡迎光臨", 200f)]
    [InlineData("ภาษาไทยยินดีต้อนรับกรุณาเลือกภาษา", 200f)]
    public void Text_without_spaces_still_wraps(string text, float width)
    {
        using var engine = TestEngine.Start();
        var label = NewLabel(text);

        label.DrawInto(new DrawList(), new Rect(0, 0, width, 400), 1f);

        Assert.True(label.LineCount > 1);
        Assert.All(label.Layout.Lines, line => Assert.True(line.Width <= width));
        // Lines never split a cluster: each line starts where a new cluster begins.
        var glyphs = label.Layout.Glyphs;
        // Compares the glyphs on both sides of each line start. The first line is skipped because
        // no glyph comes before it.
        Assert.All(label.Layout.Lines.Skip(1), line => Assert.NotEqual(glyphs[line.FirstGlyph - 1].Cluster, glyphs[line.FirstGlyph].Cluster));
    }

    [Fact]
    public void Colour_material_and_alpha_tint_the_glyphs_and_outlines_draw_first()
    {
        using var engine = TestEngine.Start();
        var label = NewLabel("Ok");
        label.Color = new Color(1f, 0.5f, 0.5f, 0.8f);
        label.FontMaterial = new FontMaterial("Outlined") { FaceColor = new Color(0.5f, 1f, 1f), OutlineColor = new Color(0, 0, 1), OutlineWidth = 2 };
        var list = new DrawList();

        label.DrawInto(list, new Rect(0, 0, 300, 100), 0.5f);

        // Two letters give four quads, both outlines ahead of both faces, so an outline cannot
        // cover the face of its neighbour.
        Assert.Equal(4, list.Quads.Count);
        // The outline keeps its own colour and takes just the opacities: 1 * 0.8 * 0.5 = 0.4.
        // Tinting by the label would have brought its blue down to 0.5.
        Assert.All(list.Quads.Take(2), q => Assert.Equal(new Color(0, 0, 1, 0.4f), q.Color));
        // The face colour is multiplied by the label's for each channel, giving 0.5 * 1 for red
        // and 1 * 0.5 for green and blue; alpha is 1 * 0.8 * 0.5 = 0.4.
        Assert.All(list.Quads.Skip(2), q => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.4f), q.Color));
        Assert.True(list.Quads[0].Destination.Width > list.Quads[2].Destination.Width);
        Assert.Equal("Outlined", label.FontMaterial.Name);
    }

    [Fact]
    public void An_unchanged_label_redraws_from_its_cache_without_allocating()
    {
        using var engine = TestEngine.Start();
        var label = NewLabel("हिन्दी, ภาษาไทย, 中文 and English");
        var list = new DrawList();
        var rect = new Rect(10, 10, 800, 100);
        // This first draw does the work that allocates: layout, glyph bitmaps and the growth of
        // the list. The measured draw can then reuse all of it.
        label.DrawInto(list, rect, 1f);
        var first = list.Quads.ToList();
        list.Clear();

        // Counts this thread's allocations alone, and nothing but the draw stands between the two
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.DrawInto(list, rect, 1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(first, list.Quads);

        // Moving the rectangle moves the quads without a new layout; a new width re-wraps.
        list.Clear();
        // X goes from 10 to 110, so each quad must shift by exactly 100.
        label.DrawInto(list, rect with { X = 110, Y = 60 }, 1f);
        Assert.Equal(first.Select(q => q.Destination.X + 100), list.Quads.Select(q => q.Destination.X));
        label.DrawInto(new DrawList(), rect with { Width = 150 }, 1f);
        Assert.True(label.LineCount > 1);
    }

    [Fact]
    public void Changing_the_font_or_size_lays_the_text_out_again()
    {
        using var engine = TestEngine.Start();
        var label = NewLabel("简体中文");
        var list = new DrawList();
        label.DrawInto(list, new Rect(0, 0, 800, 100), 1f);
        var wide = Bounds(list.Quads).Width;

        label.FontSize = 20f;
        list.Clear();
        label.DrawInto(list, new Rect(0, 0, 800, 100), 1f);
        // Half the font size should give about half the width; the margin allows for glyph sizes
        // that do not scale exactly.
        Assert.InRange(Bounds(list.Quads).Width, wide * 0.4f, wide * 0.6f);

        var before = list.Quads.Select(q => q.Source).ToList();
        label.FontAsset = TestFonts.Chinese;
        list.Clear();
        label.DrawInto(list, new Rect(0, 0, 800, 100), 1f);
        // Text and size are unchanged, so different atlas places mean that the new font's glyphs
        // are in use.
        Assert.NotEqual(before, list.Quads.Select(q => q.Source));

        // Without a font the label draws nothing; it neither throws nor keeps showing the glyphs
        // of the previous font.
        label.FontAsset = null;
        list.Clear();
        label.DrawInto(list, new Rect(0, 0, 800, 100), 1f);
        Assert.Empty(list.Quads);
    }
}
