/*
 * Checks where TextLayout ends its lines in Thai, Chinese and spaced scripts, and when it reports
 * Overflows. Lines builds a layout and turns it back into slices of the source text, so the tests
 * can look at the characters on both sides of a break. The Thai and Chinese tests sweep many
 * widths over shipped translations, starting from a width at which no piece has to be cut. They
 * also require three lines somewhere in the sweep, because text that stays on one line has no
 * break to check.
 */
using Platform.Text;

namespace Platform.Tests.Text;

public class LineBreakingTests
{
    /// <summary>
    /// Lines and Measure share this size, so a width from Measure can be used as a wrapping width
    /// in Lines.
    /// </summary>
    private const float Size = 40f;

    // Closing punctuation never starts a line, opening punctuation never ends one.
    private const string Closing = "，。、；：？！）」』】》〉”’…";
    private const string Opening = "（「『【《〈“‘";

    /// <summary>
    /// Sixty widths from 100 to 985 in steps of 15. The sweeps subtract the first entry and add
    /// their own minimum, so the values serve as offsets from 0 to 885.
    /// </summary>
    private static readonly int[] Widths = [.. Enumerable.Range(0, 60).Select(i => 100 + i * 15)];

    /// <summary>
    /// The cluster of a line's first glyph is the index in the text where the line starts. With the
    /// text's length added at the end, neighbouring starts delimit the lines: 0, 9, 16 for
    /// "Customer Service" gives "Customer " and "Service". Trailing spaces therefore stay on the
    /// line they end.
    /// </summary>
    private static List<string> Lines(string text, FontAsset font, float width, out bool overflows)
    {
        var layout = new TextLayout();
        layout.Build(text, font, Size, bold: false, width);
        overflows = layout.Overflows;
        var starts = layout.Lines.Select(l => layout.Glyphs[l.FirstGlyph].Cluster).Append(text.Length).ToList();
        return [.. starts.Zip(starts.Skip(1), (from, to) => text[from..to])];
    }

    /// <summary>
    /// An infinite width rules out wrapping, so the layout's width is that of the text on one line.
    /// </summary>
    private static float Measure(string text, FontAsset font)
    {
        var layout = new TextLayout();
        layout.Build(text, font, Size, bold: false, float.PositiveInfinity);
        return layout.Width;
    }

    /// <summary>Where each line may begin: after a '|' of <paramref name="words"/>, which spells the row's text.</summary>
    private static HashSet<int> WordStarts(string words)
    {
        var starts = new HashSet<int>();
        var index = 0;
        foreach (var c in words)
        {
            // A bar is not counted in the index, because the real text has none: "ab|cd|e" gives 2
            // and 4.
            if (c == '|') starts.Add(index);
            else index++;
        }
        return starts;
    }

    // Thai writes no spaces between words: the rows' words, as a Thai reader splits them.
    [Theory]
    [InlineData(425, "กำลัง|โหลด|ทรัพยากร|เกม |กรุณา|รอ|สัก|ครู่...")]
    [InlineData(428, "ไม่มี|การ|เชื่อม|ต่อ|อินเทอร์เน็ต")]
    [InlineData(429, "ไม่|สามารถ|เชื่อม|ต่อ|เครือ|ข่าย|ได้ |กรุณา|ตรวจ|สอบ|การ|เชื่อม|ต่อ|แล้ว|ลอง|อีก|ครั้ง")]
    [InlineData(434, "ไม่|สามารถ|ดำเนิน|การ|ตาม|คำขอ|ของ|คุณ|ได้ |แตะ|รีเฟรช|เพื่อ|ลอง|อีก|ครั้ง")]
    [InlineData(437, "เลือก|ช่อง|ทาง|ที่|คุณ|ต้องการ|ติดต่อ|เรา")]
    [InlineData(442, "หาก|มี|ปัญหา|ใน|การ|เชื่อม|ต่อ |โปรด|ติดต่อ|ทีม|บริการ|ลูกค้า|ของ|เรา")]
    [InlineData(445, "กำลัง|เชื่อม|ต่อ|กับ|ฝ่าย|บริการ|ลูกค้า...")]
    [InlineData(446, "ไม่|สามารถ|โหลด|หน้า|ได้ |กรุณา|ลอง|ใหม่|ภาย|หลัง")]
    public void Thai_lines_break_only_between_words(int row, string words)
    {
        using var engine = TestEngine.Start();
        var text = ShippedTranslations.Text(row, ShippedTranslations.Thai);
        // The offsets in the allowed set mean something only if the words, joined together, spell
        // the shipped text exactly.
        Assert.Equal(text, words.Replace("|", "", StringComparison.Ordinal));
        var allowed = WordStarts(words);
        var mostLines = 0;
        foreach (var font in new[] { TestFonts.Thai, TestFonts.Default })
        {
            // From the widest word on, every line can end between words.
            var widest = words.Split('|').Max(word => Measure(word.TrimEnd(), font));
            // The first width equals the widest word and the last is 885 more. Trailing spaces
            // were trimmed before measuring, so a space at a line's end must not count as overflow
            // either.
            foreach (var width in Widths.Select(w => widest + w - Widths[0]))
            {
                var lines = Lines(text, font, width, out var overflows);
                Assert.False(overflows, $"width {width}: a word was split");
                mostLines = Math.Max(mostLines, lines.Count);
                var start = 0;
                // The last line is left out because it ends at the end of the text, which is not a
                // word start in the set.
                foreach (var line in lines.SkipLast(1))
                {
                    // The lengths added up so far give the index at which the next line begins.
                    start += line.Length;
                    Assert.True(allowed.Contains(start), $"width {width}: a line begins inside a word: '{line}' | '{text[start..]}'");
                }
            }
        }
        // Without this the row could pass with no wrapping at all, and so without a single break
        // being checked.
        Assert.True(mostLines >= 3, $"row {row} never wrapped to three lines");
    }

    [Theory]
    [InlineData(425)]
    [InlineData(429)]
    [InlineData(434)]
    [InlineData(441)]
    [InlineData(442)]
    [InlineData(446)]
    public void No_chinese_line_begins_with_closing_punctuation_or_ends_with_opening_punctuation(int row)
    {
        using var engine = TestEngine.Start();
        foreach (var column in new[] { ShippedTranslations.TraditionalChinese, ShippedTranslations.SimplifiedChinese })
        {
            var text = ShippedTranslations.Text(row, column);
            var mostLines = 0;
            foreach (var font in new[] { TestFonts.Chinese, TestFonts.Default })
            {
                // Four characters are the longest piece that must stay together: 「重 or 击“刷.
                foreach (var width in Widths.Select(w => w + 4 * Size - Widths[0]))
                {
                    // The sweep runs from 4 * 40 = 160 up to 1045.
                    var lines = Lines(text, font, width, out var overflows);
                    mostLines = Math.Max(mostLines, lines.Count);
                    Assert.False(overflows, $"width {width}: a line was cut where no break is allowed");
                    // Pairs each line with the one after it; a layout of one line gives no pairs.
                    foreach (var (line, next) in lines.Zip(lines.Skip(1)))
                    {
                        Assert.False(Closing.Contains(next[0]), $"width {width}: '{next}' begins with closing punctuation, after '{line}'");
                        // Spaces at the end are trimmed first, so one that follows an opening mark
                        // cannot hide it.
                        Assert.False(Opening.Contains(line.TrimEnd()[^1]), $"width {width}: '{line}' ends with opening punctuation");
                    }
                }
            }
            Assert.True(mostLines >= 3, $"row {row} column {column} never wrapped to three lines");
        }
    }

    /// <summary>
    /// The expected lines keep their trailing spaces. "Well-known " stays whole because it fits,
    /// while "customer-" ends its line after the hyphen; the dots in "1.0.5.v12.7" give no break.
    /// </summary>
    [Theory]
    [InlineData("Well-known customer-service hours", 260f, new[] { "Well-known ", "customer-", "service hours" })]
    [InlineData("Customer Service", 220f, new[] { "Customer ", "Service" })]
    [InlineData("Version 1.0.5.v12.7 ready", 240f, new[] { "Version ", "1.0.5.v12.7 ", "ready" })]
    [InlineData("Tiếng Việt: Xin chào", 220f, new[] { "Tiếng Việt: ", "Xin chào" })]
    [InlineData("नेटवर्क से कनेक्ट नहीं", 200f, new[] { "नेटवर्क से ", "कनेक्ट नहीं" })]
    public void Other_scripts_break_at_spaces_and_after_hyphens(string text, float width, string[] expected)
    {
        using var engine = TestEngine.Start();
        Assert.Equal(expected, Lines(text, TestFonts.Default, width, out var overflows));
        Assert.False(overflows);
    }

    [Fact]
    public void A_word_wider_than_the_line_is_split_between_clusters_and_reported()
    {
        using var engine = TestEngine.Start();
        var lines = Lines("Internationalization", TestFonts.Default, 150f, out var overflows);

        Assert.True(lines.Count > 1);
        Assert.True(overflows);
        // Joining the pieces gives back the word, so the split loses and repeats no character.
        Assert.Equal("Internationalization", string.Concat(lines));

        // Each of these words fits in 200, so an ordinary wrap at the space must not be reported
        // as overflow.
        Lines("Intern national", TestFonts.Default, 200f, out overflows);
        Assert.False(overflows);
        Assert.Single(Lines("Internationalization", TestFonts.Default, float.PositiveInfinity, out overflows));
        Assert.False(overflows);
    }

    [Fact]
    public void A_layout_used_again_breaks_each_text_at_its_own_opportunities()
    {
        using var engine = TestEngine.Start();
        // One layout serves all the builds below, so anything kept from an earlier text, such as
        // its break positions, would show up in a later one.
        var layout = new TextLayout();
        var thai = ShippedTranslations.Text(429, ShippedTranslations.Thai);
        var english = "Customer Service";
        // Gives the text from each line's start to the very end, not just the line: "Customer
        // Service" broken after its space yields "Customer Service" and "Service".
        string[] Starts(string text) => [.. layout.Lines.Select(l => text[layout.Glyphs[l.FirstGlyph].Cluster..])];

        layout.Build(thai, TestFonts.Thai, Size, bold: false, 400f);
        var thaiLines = Starts(thai);
        layout.Build(english, TestFonts.Default, Size, bold: false, 220f);
        Assert.Equal(["Customer Service", "Service"], Starts(english));
        // An unwrapped Thai build in between changes text, font and width at once before the
        // English text returns.
        layout.Build(thai, TestFonts.Thai, Size, bold: false, float.PositiveInfinity);
        layout.Build(english, TestFonts.Default, Size, bold: false, 220f);
        Assert.Equal(["Customer Service", "Service"], Starts(english));
        layout.Build(thai, TestFonts.Thai, Size, bold: false, 400f);
        Assert.Equal(thaiLines, Starts(thai));
        // The comparison of the Thai starts says something about breaks only if the text did wrap.
        Assert.True(thaiLines.Length > 1);
    }
}
