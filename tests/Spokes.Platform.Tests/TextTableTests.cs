/*
 * Checks how a text table is parsed and how its entries are chosen, filled in and shown on labels.
 * The lookup tests parse one shared table from memory and ask a new Texts, set to one language,
 * for an entry; the parser's refusals get small faulty tables of their own. The last test puts
 * labels in a scene and switches the language under them. Log.Sink is static, so the test that
 * replaces it has to put it back.
 */
using Spokes.Platform;

namespace Spokes.Platform.Tests;

public sealed class TextTableTests
{
    private const string Table = """
        # a comment
        [number.decimal]
        en = .
        ru = ,

        [greeting]
        en = Hello
        ru = Привет
        ja = こんにちは

        [only.english]
        en = Line one\nline two

        [time]
        en = {0} s, best {1}
        ru = {0} с, рекорд {1}

        [races]
        en.one = {0} race
        en.other = {0} races
        ru.one = {0} заезд
        ru.few = {0} заезда
        ru.many = {0} заездов
        ja.other = {0} レース
        """;

    private static Texts Speaking(string language)
    {
        var texts = new Texts { Table = TextTable.Parse("test.txt", Table) };
        texts.SetLanguage(language);
        return texts;
    }

    [Theory]
    [InlineData("en", "Hello")]
    [InlineData("ru", "Привет")]
    [InlineData("ja", "こんにちは")]
    [InlineData("uk", "Hello")] // no Ukrainian wording: the fallback's
    public void A_text_reads_in_the_language_and_falls_back_to_English(string language, string expected) =>
        Assert.Equal(expected, Speaking(language).Get("greeting"));

    [Fact]
    public void An_unknown_id_shows_itself_and_is_logged_once()
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        // The sink goes in before the table is parsed and the lookups run, so no line they log can
        // be missed.
        Log.Sink = (_, line) => lines.Add(line);
        try
        {
            var texts = Speaking("en");
            Assert.Equal("no.such", texts.Get("no.such"));
            Assert.Equal("no.such", texts.Format("no.such", 3));
            // Two lookups of the same id, one by Get and one by Format, must leave one line
            // between them. The filter lets unrelated log lines pass.
            Assert.Single(lines, l => l.Contains("no.such", StringComparison.Ordinal));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>
    /// The mark comes from the number.decimal entry, a comma for ru. The second argument of
    /// TextNumber sets the decimals: 1234.5 with 2 reads 1234,50, padded with a zero and without a
    /// thousands separator.
    /// </summary>
    [Theory]
    [InlineData("en", 21.77, "21.77 s, best 7")]
    [InlineData("ru", 21.77, "21,77 с, рекорд 7")]
    [InlineData("ru", 1234.5, "1234,50 с, рекорд 7")]
    public void Numbers_take_the_language_s_decimal_mark(string language, double seconds, string expected) =>
        Assert.Equal(expected, Speaking(language).Format("time", new TextNumber(seconds, 2), 7));

    /// <summary>
    /// Russian goes by the last digits: 21 takes "one" and 34 takes "few", but 11, 12 and 111 take
    /// "many" in spite of theirs, as do 0 and 5. In English 21 is "other", and Japanese has only
    /// "other", so even 1 takes it.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "1 race")]
    [InlineData("en", 0, "0 races")]
    [InlineData("en", 21, "21 races")]
    [InlineData("ru", 1, "1 заезд")]
    [InlineData("ru", 21, "21 заезд")]
    [InlineData("ru", 2, "2 заезда")]
    [InlineData("ru", 34, "34 заезда")]
    [InlineData("ru", 5, "5 заездов")]
    [InlineData("ru", 11, "11 заездов")]
    [InlineData("ru", 12, "12 заездов")]
    [InlineData("ru", 111, "111 заездов")]
    [InlineData("ru", 0, "0 заездов")]
    [InlineData("ja", 1, "1 レース")]
    [InlineData("uk", 3, "3 races")] // no Ukrainian forms: English's, by English's rule
    public void A_plural_entry_takes_the_form_its_number_asks_for(string language, int n, string expected) =>
        Assert.Equal(expected, Speaking(language).Format("races", n));

    [Fact]
    public void Escapes_are_read_and_the_entries_keep_their_order_and_place()
    {
        var table = TextTable.Parse("test.txt", Table);
        Assert.Equal(["number.decimal", "greeting", "only.english", "time", "races"], table.Entries.Select(e => e.Id));
        Assert.Equal("Line one\nline two", table.Find("only.english")!.Wordings["en"]);
        Assert.True(table.Find("races")!.IsPlural);
        Assert.Equal("test.txt:6", table.Find("greeting")!.Source);
    }

    /// <summary>
    /// The faults in turn: a wording before any [id], a line without =, a second wording for the
    /// same language, and a bracket left open.
    /// </summary>
    [Theory]
    [InlineData("en = Hello", "test.txt:1")]
    [InlineData("[a]\nen Hello", "test.txt:2")]
    [InlineData("[a]\nen = A\nen = B", "test.txt:3")]
    [InlineData("[a\nen = A", "test.txt:1")]
    public void A_faulty_table_names_the_file_and_line(string content, string where)
    {
        var e = Assert.Throws<FormatException>(() => TextTable.Parse("test.txt", content));
        Assert.StartsWith(where + ":", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_id_given_in_two_files_is_refused_with_both_places()
    {
        var e = Assert.Throws<FormatException>(() => TextTable.Parse([("a.txt", "[x]\nen = A"), ("b.txt", "\n[x]\nen = B")]));
        Assert.Contains("b.txt:2", e.Message, StringComparison.Ordinal);
        Assert.Contains("a.txt:1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_keyed_label_follows_the_scene_s_language_at_once_and_a_written_value_drops_the_key()
    {
        using var scene = new Scene();
        scene.Texts.Table = TextTable.Parse("test.txt", Table);
        var go = new GameObject("Label");
        var label = go.AddComponent<Text>();
        label.Key = "greeting";
        var timed = go.AddComponent<Text>();
        timed.SetKey("time", new TextNumber(3.5, 2), 9);
        go.SetActive(false);
        scene.Add(go);
        var heard = new List<string>();
        // Subscribed before the first switch, so the list holds each change announced from here
        // on; setting ru twice must add it once.
        scene.Texts.OnChangeLanguage += heard.Add;

        Assert.Equal("Hello", label.Value);
        scene.Texts.SetLanguage("ru");
        scene.Texts.SetLanguage("ru");
        // Inactive labels read the new language too: they show it the moment they appear.
        Assert.Equal("Привет", label.Value);
        Assert.Equal("3,50 с, рекорд 9", timed.Value);
        Assert.Equal(["ru"], heard);

        // Writing Value by hand clears Key, so the next switch leaves this label alone, while the
        // timed one keeps its key and its arguments and is formatted again.
        label.Value = "Player 2";
        scene.Texts.SetLanguage("en");
        Assert.Equal("Player 2", label.Value);
        Assert.Null(label.Key);
        Assert.Equal("3.50 s, best 9", timed.Value);
    }
}
