/*
 * Pins how a translation table answers lookups by row, by English key, from one language to
 * another, and for materials, including which bad inputs give "", null or an exception. Most cases
 * run through one data-driven test, which builds a fresh clean, broken or empty table and picks
 * the lookup by name. The remaining tests check object identity, the defaults of a new row, the
 * command that writes an empty table file, and reading a table from JSON. The row positions in the
 * clean and broken tables are part of the expectations, so inserting or reordering rows changes
 * what many cases mean.
 */
using Platform.Text;

public sealed class LanguageTableTests
{
    /// <summary>
    /// Expected value that stands for "the lookup must throw". It is compared by value, so no table
    /// cell may hold this text.
    /// </summary>
    private const string Fails = "<fails>";

    /// <summary>
    /// One shared instance, so the identity test can compare references; the material cases read
    /// its name.
    /// </summary>
    private static readonly FontMaterial ThaiMaterial = new("Thai Material");

    // Every row a clean scan can pass: a full row, a 5-cell row, a row never filled, a second "Start", a full row.
    private static Initial_LanguageScriptable Clean() => new()
    {
        Languages =
        [
            new() { languages = LanguageRows.Start },
            new() { languages = ["s0", "Short", "s2", "s3", "s4"] },
            new(),
            new() { languages = ["Mulai 2", "Start", "開始 2", "开始 2", "Iniciar 2", "शुरू 2", "Bắt đầu 2", "เริ่ม 2"] },
            new() { languages = LanguageRows.Exit, materials = [null, null, null, null, null, null, null, ThaiMaterial] },
        ],
    };

    // The clean rows, then rows that break a scan that reaches them.
    private static Initial_LanguageScriptable Broken()
    {
        // Clean() builds a new table on each call, so the rows appended here reach no other test.
        var table = Clean();
        // Appended after rows 0 to 4, so these are rows 5 to 8. Order matters: the one-cell row 5
        // has no English cell and stops a scan for "Try again" before row 6, while a scan for
        // "Exit" ends at row 4 and never meets it.
        table.Languages.AddRange(
        [
            new() { languages = ["only"] },
            new() { languages = LanguageRows.TryAgain },
            null!,
            new() { languages = null! },
        ]);
        return table;
    }

    /// <summary>
    /// Arguments are table, lookup, language, index, key, previous, expected. Only "row" and
    /// "material" use the index, only "between" uses the previous language, and the other values
    /// are fillers. A null key is a real search: it equals the null English cell of the unfilled
    /// row 2, so "index" gives 2 and "key" gives that row's null Hindi cell. Translating "ออก" from
    /// Thai fails although row 4 holds it, because row 1 has five cells and the scan reads its
    /// missing eighth cell first.
    /// </summary>
    [Theory]
    // Lookup by row: a missing row or column gives "", a null cell gives null.
    [InlineData("clean", "row", Initial_Language.th, 0, null, Initial_Language.en, "เริ่ม")]
    [InlineData("clean", "row", Initial_Language.en, -1, null, Initial_Language.en, "")]
    [InlineData("clean", "row", Initial_Language.th, 5, null, Initial_Language.en, "")]
    [InlineData("clean", "row", Initial_Language.pt, 1, null, Initial_Language.en, "s4")]
    [InlineData("clean", "row", Initial_Language.vi, 1, null, Initial_Language.en, "")]
    [InlineData("clean", "row", Initial_Language.th, 1, null, Initial_Language.en, "")]
    [InlineData("clean", "row", Initial_Language.cn, 2, null, Initial_Language.en, null)]
    [InlineData("clean", "row", (Initial_Language)8, 0, null, Initial_Language.en, "")]
    [InlineData("clean", "row", (Initial_Language)(-1), 0, null, Initial_Language.en, "")]
    [InlineData("broken", "row", Initial_Language.en, 7, null, Initial_Language.en, "")]
    [InlineData("broken", "row", Initial_Language.en, 8, null, Initial_Language.en, "")]
    [InlineData("empty", "row", Initial_Language.en, 0, null, Initial_Language.en, "")]
    // Lookup by English key: the first equal row, exact and case-sensitive; failures reach the caller.
    [InlineData("clean", "key", Initial_Language.tw, 0, "Start", Initial_Language.en, "開始")]
    [InlineData("clean", "key", Initial_Language.th, 0, "Exit", Initial_Language.en, "ออก")]
    [InlineData("clean", "key", Initial_Language.pt, 0, "Short", Initial_Language.en, "s4")]
    [InlineData("clean", "key", Initial_Language.th, 0, "Short", Initial_Language.en, Fails)]
    [InlineData("clean", "key", Initial_Language.en, 0, "start", Initial_Language.en, Fails)]
    [InlineData("clean", "key", Initial_Language.en, 0, "Start ", Initial_Language.en, Fails)]
    [InlineData("clean", "key", Initial_Language.hi, 0, null, Initial_Language.en, null)]
    [InlineData("broken", "key", Initial_Language.vi, 0, "Exit", Initial_Language.en, "Thoát")]
    [InlineData("broken", "key", Initial_Language.vi, 0, "Try again", Initial_Language.en, Fails)]
    [InlineData("empty", "key", Initial_Language.en, 0, "Start", Initial_Language.en, Fails)]
    // Between two languages: the first row whose previous-language cell is equal.
    [InlineData("clean", "between", Initial_Language.en, 0, "เริ่ม", Initial_Language.th, "Start")]
    [InlineData("clean", "between", Initial_Language.th, 0, "เริ่ม", Initial_Language.th, "เริ่ม")]
    [InlineData("clean", "between", Initial_Language.pt, 0, "開始", Initial_Language.tw, "Iniciar")]
    [InlineData("clean", "between", Initial_Language.en, 0, "ออก", Initial_Language.th, Fails)]
    // Row of a key: the first equal row or -1; a broken row before the match fails.
    [InlineData("clean", "index", Initial_Language.en, 0, "Start", Initial_Language.en, "0")]
    [InlineData("clean", "index", Initial_Language.en, 0, "Exit", Initial_Language.en, "4")]
    [InlineData("clean", "index", Initial_Language.en, 0, null, Initial_Language.en, "2")]
    [InlineData("clean", "index", Initial_Language.en, 0, "start", Initial_Language.en, "-1")]
    [InlineData("clean", "index", Initial_Language.en, 0, "Start ", Initial_Language.en, "-1")]
    [InlineData("empty", "index", Initial_Language.en, 0, "Start", Initial_Language.en, "-1")]
    [InlineData("broken", "index", Initial_Language.en, 0, "Exit", Initial_Language.en, "4")]
    [InlineData("broken", "index", Initial_Language.en, 0, "Try again", Initial_Language.en, Fails)]
    // Material cells: no catch at all.
    [InlineData("clean", "material", Initial_Language.th, 4, null, Initial_Language.en, "Thai Material")]
    [InlineData("clean", "material", Initial_Language.en, 4, null, Initial_Language.en, null)]
    [InlineData("clean", "material", Initial_Language.en, 5, null, Initial_Language.en, Fails)]
    [InlineData("clean", "material", Initial_Language.en, -1, null, Initial_Language.en, Fails)]
    [InlineData("broken", "material", Initial_Language.en, 7, null, Initial_Language.en, Fails)]
    public void Lookups(string table, string lookup, Initial_Language language, int index, string? key, Initial_Language previous, string? expected)
    {
        // "empty" has no arm of its own; it takes the default one, as would any other name.
        var rows = table switch
        {
            "clean" => Clean(),
            "broken" => Broken(),
            _ => new Initial_LanguageScriptable(),
        };
        // Each lookup is wrapped in a delegate so that it runs inside the assertion, where an
        // exception can be caught. The row number becomes culture-independent text because
        // expected values are strings. In the material arm, ?. turns an empty cell into null,
        // while a bad row index still throws.
        Func<object?> run = lookup switch
        {
            "row" => () => rows.GetConvertedLanguage(language, index),
            "key" => () => rows.GetConvertedLanguage(language, key),
            "between" => () => rows.GetConvertedLanguage(language, key, previous),
            "index" => () => rows.GetLanguageIndex(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => () => rows.GetMaterial(language, index)?.Name,
        };

        if (expected == Fails)
        {
            // ThrowsAny accepts derived exception types, so these cases fix that the lookup fails,
            // not which exception it raises.
            Assert.ThrowsAny<Exception>(run);
            return;
        }
        // Null and "" are different results here: a null cell must come back as null, a missing
        // row or column as "".
        Assert.Equal(expected, run());
    }

    /// <summary>
    /// Successful lookups and a failing one run first, and the table is compared afterwards, so a
    /// change made by either kind would show.
    /// </summary>
    [Fact]
    public void A_lookup_hands_out_the_cells_themselves_and_changes_nothing()
    {
        var table = Clean();
        // A separate list is needed; comparing the table's list with itself would pass whatever
        // the lookups did.
        var before = table.Languages.ToList();

        // Same compares references, so an equal copy of the text or material would fail.
        Assert.Same(LanguageRows.Start[7], table.GetConvertedLanguage(Initial_Language.th, 0));
        Assert.Same(ThaiMaterial, table.GetMaterial(Initial_Language.th, 4));
        Assert.Same(LanguageRows.Exit[2], table.Languages[4].GetLanguage(2));
        // This scan reads the Thai column and breaks off at row 1, which has only five cells.
        Assert.ThrowsAny<Exception>(() => table.GetConvertedLanguage(Initial_Language.en, "nothing", Initial_Language.th));

        Assert.Equal(before, table.Languages);
        Assert.Equal(5, table.languageCount);
    }

    /// <summary>
    /// The clean table's unfilled row relies on these defaults: its eight null cells let every
    /// language column be read without an index error.
    /// </summary>
    [Fact]
    public void A_new_row_has_eight_missing_texts_and_materials_and_is_visible()
    {
        var row = new Initial_LanguageHolder();

        Assert.Equal(new string?[8], row.languages);
        Assert.Equal(new FontMaterial?[8], row.materials);
        Assert.True(row.isVisible);
        Assert.Empty(new Initial_LanguageScriptable().Languages);
    }

    /// <summary>
    /// The argument may be a folder, which gets a file with the default name, or a file path, which
    /// is used as given.
    /// </summary>
    [Fact]
    public void The_authoring_command_writes_an_empty_table_named_after_its_class_and_never_over_an_existing_file()
    {
        using var engine = Platform.TestEngine.Start();
        // The GUID gives each run its own folder, so no earlier file can trigger the refusal and
        // the cleanup deletes only this test's output.
        var folder = Path.Combine(Path.GetTempPath(), "kestro-tables", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var written = LanguageTableAsset.CreateEmpty(folder);

            Assert.Equal(Path.Combine(folder, "Initial_LanguageScriptable.asset.json"), written);
            var table = Platform.Assets.Load<Initial_LanguageScriptable>(new Platform.DirectorySceneSource(folder), "Initial_LanguageScriptable.asset.json");
            Assert.Equal(0, table.languageCount);
            // Replaces the empty table with recognizable content, so the check for "b" below can
            // show that both refused calls left the file alone.
            File.WriteAllText(written, "{\"languages\": [{\"languages\": [\"a\", \"b\"]}]}");
            // Tried by full path and then by folder, since the folder form leads to the same
            // existing file.
            Assert.Throws<IOException>(() => LanguageTableAsset.CreateEmpty(written));
            Assert.Throws<IOException>(() => LanguageTableAsset.CreateEmpty(folder));
            Assert.Contains("\"b\"", File.ReadAllText(written), StringComparison.Ordinal);
            // The parent folder "nested" does not exist before this call.
            Assert.Equal(Path.Combine(folder, "nested", "t.json"), LanguageTableAsset.CreateEmpty(Path.Combine(folder, "nested", "t.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_asset_file_form_reads_rows_with_missing_cells_and_material_references()
    {
        // Usings are disposed in reverse order, so the content source is removed from the scene
        // manager while the engine is still running.
        using var engine = Platform.TestEngine.Start();
        // Only t.json is supplied here; the Thai material it refers to is found in the shipped
        // content folder underneath.
        using var content = new LocalizationContent().With("t.json", """
            {"languages": [
              {"languages": ["a", "b", null, "d", "e", "f", "g", "h"], "materials": [null, null, null, null, null, null, null, {"asset": "Fonts/Thai.material.json"}], "isVisible": false},
              null,
              {"languages": ["x"]}
            ]}
            """);

        var table = content.Asset<Initial_LanguageScriptable>("t.json");

        // The null entry counts as a row, so later rows keep their index.
        Assert.Equal(3, table.languageCount);
        Assert.Null(table.GetConvertedLanguage(Initial_Language.tw, 0));
        Assert.Equal("h", table.GetConvertedLanguage(Initial_Language.th, 0));
        Assert.Equal("Thai Material", table.GetMaterial(Initial_Language.th, 0)!.Name);
        Assert.False(table.Languages[0].isVisible);
        // A null row and, on the next line, a row too short for the English column both read as
        // "", unlike the null cell in row 0.
        Assert.Equal("", table.GetConvertedLanguage(Initial_Language.en, 1));
        Assert.Equal("", table.GetConvertedLanguage(Initial_Language.en, 2));
        // Row 2 names no materials and keeps the eight empty cells of a new row. Without them this
        // lookup would throw, as material lookups catch nothing.
        Assert.Null(table.GetMaterial(Initial_Language.en, 2));
    }
}
