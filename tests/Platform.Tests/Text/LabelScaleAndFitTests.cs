/*
 * Checks how a TextLabel inside a UI tree responds to the scale of the objects above it and to a
 * ShrinkToFit range. The tests start an engine, build boxes under a canvas, stretch a label over
 * one of them and run a frame before they draw. Quads then draws the label into a fresh list, and
 * the tests read LineCount, AppliedFontSize, Fits and Layout after that draw. A changed transform
 * gets another frame before the next draw, while a changed text is simply drawn again.
 */
using System.Numerics;
using Platform.Tests.UI;
using Platform.Text;
using Platform.UI;

namespace Platform.Tests.Text;

public class LabelScaleAndFitTests
{
    /// <summary>
    /// The label is stretched over its parent, so the parent's size is what the text wraps in and
    /// shrinks to. Centring the text lets the scale test compare positions against the pill's
    /// centre.
    /// </summary>
    private static TextLabel StretchedLabel(SceneObject parent, string text, float size)
    {
        var obj = new SceneObject("Label", parent);
        Ui.Stretch(obj.RectTransform);
        var label = obj.AddComponent<TextLabel>();
        label.FontAsset = TestFonts.Default;
        label.FontSize = size;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// A new list for each call means the result holds this label's quads and nothing left from an
    /// earlier draw. The rectangle is read from the transform at the moment of the call.
    /// </summary>
    private static IReadOnlyList<DrawQuad> Quads(TextLabel label)
    {
        var list = new DrawList();
        label.DrawInto(list, label.SceneObject.RectTransform.CanvasRect, 1f);
        return list.Quads;
    }

    [Theory]
    [InlineData(0.8f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.6f, 1.5f)]
    public void Text_scales_with_its_objects_and_keeps_its_lines(float pillScale, float panelScale)
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var panel = Ui.Box(canvas.SceneObject, "Panel", 100, 100, 800, 600);
        var pill = Ui.Box(panel, "Pill", 200, 200, 330, 100);
        // With the pivot in the middle the pill scales about its own centre. The position is
        // restated for that pivot, so the box stays where it was: 200 + 330 / 2 = 365 across and
        // 200 + 100 / 2 = 250 down, negated.
        pill.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        pill.RectTransform.AnchoredPosition = new Vector2(365, -250);
        var label = StretchedLabel(pill, "Customer Service", 40);
        engine.Frames(1);
        var rest = Quads(label).ToList();
        var restRect = pill.RectTransform.CanvasRect;
        Assert.Equal(1, label.LineCount);

        pill.RectTransform.LocalScale = new Vector3(pillScale, pillScale, 1);
        panel.RectTransform.LocalScale = new Vector3(panelScale, panelScale, 1);
        engine.Frames(1);
        var scaled = Quads(label);
        var scaledRect = pill.RectTransform.CanvasRect;

        // A wrap against the scaled width at an unscaled font size would change this count for the
        // smaller scales.
        Assert.Equal(1, label.LineCount);
        Assert.Equal(rest.Count, scaled.Count);
        // Scales along the chain multiply: a pill at 0.6 in a panel at 1.5 gives 0.9, so a rest
        // width of 330 becomes 297.
        var factor = pillScale * panelScale;
        Assert.Equal(restRect.Width * factor, scaledRect.Width, 3);
        for (var i = 0; i < rest.Count; i++)
        {
            // Every glyph keeps its place relative to the pill's centre, scaled by the whole chain of scales.
            var expected = scaledRect.Center + factor * (rest[i].Destination.Position - restRect.Center);
            Assert.Equal(expected.X, scaled[i].Destination.X, 2);
            Assert.Equal(expected.Y, scaled[i].Destination.Y, 2);
            Assert.Equal(rest[i].Destination.Width * factor, scaled[i].Destination.Width, 3);
            // Equal source rectangles show that the scaled draw takes its glyphs from the same
            // places in the atlas and only stretches them.
            Assert.Equal(rest[i].Source, scaled[i].Source);
            Assert.True(scaled[i].Destination.X >= scaledRect.X && scaled[i].Destination.XMax <= scaledRect.XMax, $"glyph {i} leaves the pill");
        }
    }

    [Fact]
    public void A_label_scaled_to_nothing_draws_nothing_and_lays_out_as_before_when_it_grows_again()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var pill = Ui.Box(canvas.SceneObject, "Pill", 0, 0, 330, 100);
        var label = StretchedLabel(pill, "Customer Service", 40);
        engine.Frames(1);
        var rest = Quads(label).ToList();

        pill.RectTransform.LocalScale = Vector3.Zero;
        engine.Frames(1);
        Assert.Empty(Quads(label));

        // Comparing with the quads from before the zero scale would expose a layout still wrapped
        // for a rectangle without width.
        pill.RectTransform.LocalScale = Vector3.One;
        engine.Frames(1);
        Assert.Equal(rest, Quads(label));
    }

    /// <summary>
    /// The last value is the exact size expected. Null stands where the test instead shows that the
    /// chosen size is the largest, by trying the next one.
    /// </summary>
    [Theory]
    // Fits at its largest size, on one line or wrapped.
    [InlineData("Retry", 600f, 140f, 28f, 48f, 48f)]
    [InlineData("Having trouble connecting? Contact our support team.", 820f, 140f, 24f, 40f, 40f)]
    // Must shrink: to one line, or so that its lines fit the height.
    [InlineData("Chăm sóc khách hàng", 300f, 80f, 22f, 40f, null)]
    [InlineData("Trung tâm chăm sóc khách hàng", 640f, 96f, 30f, 64f, null)]
    [InlineData("Tidak dapat terhubung ke jaringan. Periksa koneksi Anda, lalu coba lagi.", 800f, 160f, 24f, 48f, null)]
    // A word never splits while a smaller size keeps it whole.
    [InlineData("Internationalization", 300f, 300f, 10f, 60f, null)]
    public void A_label_that_shrinks_to_fit_takes_the_largest_size_that_fits(string text, float width, float height, float min, float max, float? expected)
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var box = Ui.Box(canvas.SceneObject, "Box", 0, 0, width, height);
        var label = StretchedLabel(box, text, 36);
        label.ShrinkToFit = new FontSizeRange(min, max);
        engine.Frames(1);

        // Drawn for its effect on the label; the quads themselves are not needed.
        Quads(label);

        Assert.True(label.Fits, $"'{text}' does not fit at {label.AppliedFontSize}");
        Assert.InRange(label.AppliedFontSize, min, max);
        // The chosen size is a whole number, which makes size + 1 the next candidate to try below.
        Assert.Equal(label.AppliedFontSize, MathF.Round(label.AppliedFontSize));
        Assert.False(label.Layout.Overflows);
        Assert.True(label.Layout.Height <= height + 0.01f && label.Layout.Width <= width + 0.01f);
        if (expected is { } size)
        {
            Assert.Equal(size, label.AppliedFontSize);
            return;
        }
        // At the maximum, a failure one size up would prove nothing, since that size lies outside
        // the range.
        Assert.True(label.AppliedFontSize < max);
        // One size larger does not fit.
        var larger = StretchedLabel(box, text, label.AppliedFontSize + 1);
        // The second label has no ShrinkToFit set, so its FontSize is the size tried: if the first
        // settled on 31, this one is laid out at 32 and must not fit.
        engine.Frames(1);
        Quads(larger);
        Assert.False(larger.Fits, $"'{text}' would fit at {larger.FontSize} as well");
    }

    [Fact]
    public void Text_too_long_for_the_smallest_size_draws_at_it_and_says_it_does_not_fit()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var box = Ui.Box(canvas.SceneObject, "Box", 0, 0, 200, 60);
        var label = StretchedLabel(box, "Unable to connect to the network. Please check your connection and try again.", 36);
        label.ShrinkToFit = new FontSizeRange(20, 40);
        engine.Frames(1);

        Quads(label);

        // The lower bound holds even when the text overflows there, so Fits is what tells the
        // caller about it.
        Assert.Equal(20f, label.AppliedFontSize);
        Assert.False(label.Fits);

        // A new text chooses again; so does a new rectangle.
        label.Text = "Retry";
        Quads(label);
        // Going from 20 straight to 40 shows that the choice starts from the whole range again and
        // not from the size applied before.
        Assert.Equal(40f, label.AppliedFontSize);
        Assert.True(label.Fits);
        // At 60 wide the same word no longer fits at 40, so the range checked below stops at 39.
        box.RectTransform.SizeDelta = new Vector2(60, 60);
        engine.Frames(1);
        Quads(label);
        Assert.InRange(label.AppliedFontSize, 20f, 39f);
        Assert.True(label.Fits);
    }
}
