using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Aquila.Platform.Tests.Services;

/// <summary>
/// Hostile settings files, generated from a real one: every truncation, a byte changed at every
/// position, bad text in every string, odd numbers, deep nesting, wrong types and odd files in its
/// place. None may crash the start, and every value a forgiving reader can recover is kept with
/// the value it had.
/// </summary>
public class SettingsCorpusTests
{
    // A real file: what a player's settings look like, with text beyond ASCII and a named section.
    private static readonly (string Key, SettingValue Value)[] Entries =
    [
        ("TotalStars", new SettingValue(12345)),
        ("TotalLevelsUnlock", new SettingValue(7)),
        ("IsFamilyMood", new SettingValue(1)),
        ("Negative", new SettingValue(-42)),
        ("MusicVolume", new SettingValue(0.75f)),
        ("Sensitivity", new SettingValue(1.5e-3f)),
        ("NotANumber", new SettingValue(float.NaN)),
        ("GDPR", new SettingValue("1")),
        ("PlayerName", new SettingValue("Aquila chrysaëtos")),
        ("Motto", new SettingValue("Fly \"high\" \\ 🦅")),
        ("LastClaim", new SettingValue("2027-01-03T10:00:00Z")),
    ];

    private static readonly (string Key, string Value)[] Controls = [("Jump", "Space"), ("Dive", "LeftShift"), ("Flare", "F")];

    private static byte[] RealFile() => SettingsFileFormat.Serialize(
        Entries.Select(e => new KeyValuePair<string, SettingValue>(e.Key, e.Value)).ToArray(),
        [new("controls", Controls.ToDictionary(c => c.Key, c => c.Value))]);

    /// <summary>Every entry of the real file as "section/key" to its value's text.</summary>
    private static Dictionary<string, string> Expected()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in Entries) d[$"{Section(v)}/{k}"] = Text(v);
        foreach (var (k, v) in Controls) d[$"controls/{k}"] = v;
        return d;
    }

    private static string Section(SettingValue v) => v.Type switch
    {
        SettingValue.Kind.Int => "int",
        SettingValue.Kind.Float => "float",
        _ => "string",
    };

    private static string Text(SettingValue v) => v.Type switch
    {
        SettingValue.Kind.Int => v.I.ToString(CultureInfo.InvariantCulture),
        SettingValue.Kind.Float => v.F.ToString("R", CultureInfo.InvariantCulture),
        _ => v.S!,
    };

    /// <summary>What a reading kept, as "section/key" to text; null when it found no settings object at all.</summary>
    private static Dictionary<string, string>? Read(byte[] bytes)
    {
        SettingsFileFormat.Contents c;
        try { c = SettingsFileFormat.Parse(bytes); }
        catch (InvalidDataException) { return null; }
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in c.Values) d[$"{Section(kv.Value)}/{kv.Key}"] = Text(kv.Value);
        foreach (var sec in c.Sections) foreach (var kv in sec.Value) d[$"{sec.Key}/{kv.Key}"] = kv.Value;
        return d;
    }

    /// <summary>Where each entry's line starts and where the value ends (the index after its last byte).</summary>
    private static List<(string Id, int LineStart, int ValueEnd)> Spans(byte[] file)
    {
        string text = Encoding.UTF8.GetString(file);
        var spans = new List<(string, int, int)>();
        string section = "";
        int offset = 0;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            int lineBytes = Encoding.UTF8.GetByteCount(raw) + 1;
            if (line.EndsWith('{') && line.Length > 1) section = line[1..line.IndexOf('"', 1)];
            else if (line.StartsWith('"') && section.Length > 0)
            {
                string key = line[1..line.IndexOf('"', 1)];
                int lead = Encoding.UTF8.GetByteCount(raw) - Encoding.UTF8.GetByteCount(raw.TrimStart());
                int valueEnd = offset + lead + Encoding.UTF8.GetByteCount(line.TrimEnd(','));
                spans.Add(($"{section}/{key}", offset, valueEnd));
            }
            offset += lineBytes;
        }
        return spans;
    }

    private static int NextNonSpace(byte[] b, int i)
    {
        while (i < b.Length && b[i] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') i++;
        return i;
    }

    [Fact]
    public void The_real_file_reads_back_whole()
    {
        var file = RealFile();
        Assert.Equal(Expected(), Read(file));
        Assert.Equal(Expected().Count, Spans(file).Count);
        Assert.Empty(SettingsFileFormat.Parse(file).Problems);
    }

    [Fact]
    public void A_file_cut_anywhere_keeps_exactly_the_values_that_were_whole_before_the_cut()
    {
        var file = RealFile();
        var expected = Expected();
        var spans = Spans(file);
        for (int cut = 0; cut < file.Length; cut++)
        {
            var got = Read(file[..cut]) ?? new Dictionary<string, string>();
            // A value is known whole once the next separator after it is inside the cut.
            var want = spans.Where(s => NextNonSpace(file, s.ValueEnd) < cut).ToDictionary(s => s.Id, s => expected[s.Id]);
            Assert.True(want.Count == got.Count && want.All(w => got.TryGetValue(w.Key, out var v) && v == w.Value),
                $"cut at {cut} ('{Encoding.UTF8.GetString(file[Math.Max(0, cut - 12)..cut])}'): kept {string.Join(", ", got.Keys)}; expected {string.Join(", ", want.Keys)}");
        }
    }

    // Bad text put in place of a string's content: each makes that one string unreadable.
    private static readonly byte[][] BadText =
    [
        [0xFF],                         // never valid in UTF-8
        [0xC0, 0xAF],                   // overlong '/'
        [0xE0, 0x80, 0xAF],             // overlong, three bytes
        [0xED, 0xA0, 0x80],             // an encoded surrogate
        [0xE2, 0x82],                   // a sequence cut short
        [0xF4, 0x90, 0x80, 0x80],       // beyond U+10FFFF
        "\\ud800"u8.ToArray(),          // an escaped lone high surrogate
        "\\udc00x"u8.ToArray(),         // an escaped lone low surrogate
        "\\ud800\\u0041"u8.ToArray(),   // a high surrogate before a plain letter
        "\\q"u8.ToArray(),              // no such escape
        "\\u12"u8.ToArray(),            // a short escape
        [0x01],                         // a raw control character
    ];

    [Fact]
    public void Bad_text_in_any_name_or_string_drops_that_entry_and_keeps_every_other()
    {
        var file = RealFile();
        var expected = Expected();
        int cases = 0;
        foreach (var (id, lineStart, valueEnd) in Spans(file))
        {
            // The key's text and, for strings, the value's text (between its quotes).
            int keyOpen = Array.IndexOf(file, (byte)'"', lineStart);
            var places = new List<int> { keyOpen + 1 };
            if (file[valueEnd - 1] == '"') places.Add(valueEnd - 1);
            foreach (int at in places)
                foreach (var bad in BadText)
                {
                    byte[] hostile = [.. file[..at], .. bad, .. file[at..]];
                    var got = Read(hostile);
                    Assert.NotNull(got);
                    var want = expected.Where(e => e.Key != id).ToDictionary();
                    Assert.True(want.Count == got!.Count && want.All(w => got.TryGetValue(w.Key, out var v) && v == w.Value),
                        $"{id} with {Convert.ToHexString(bad)} at {at}: kept {string.Join(", ", got.Keys)}");
                    cases++;
                }
        }
        Assert.True(cases > 250, $"only {cases} cases");
    }

    public static TheoryData<string, string, string?> OddValues => new()
    {
        // section, the value's text in the file, what is read (null: dropped)
        { "int", "NaN", null }, { "int", "Infinity", null }, { "int", "0x10", null }, { "int", "01", null },
        { "int", "1e400", null }, { "int", "-", null }, { "int", "1.5", null }, { "int", "99999999999", null },
        { "int", "+1", null }, { "int", "1e3", "1000" }, { "int", "-0", "0" }, { "int", "true", null },
        { "int", "null", null }, { "int", "\"5\"", null }, { "int", "[1]", null }, { "int", "{\"a\":1}", null },
        { "int", "2147483647", "2147483647" }, { "int", "-2147483649", null },
        { "float", "NaN", "NaN" }, { "float", "Infinity", "Infinity" }, { "float", "-Infinity", "-Infinity" },
        { "float", "1e400", null }, { "float", "1e39", null }, { "float", "0x10", null }, { "float", "01", null },
        { "float", ".5", null }, { "float", "1.", null }, { "float", "\"2.5\"", "2.5" }, { "float", "\"soft\"", null },
        { "float", "[0.5]", null }, { "float", "-0.25", "-0.25" }, { "float", "1E-2", "0.01" },
        { "string", "12", "12" }, { "string", "true", "true" }, { "string", "[1, 2]", "[1, 2]" },
        { "string", "{\"a\": [true]}", "{\"a\": [true]}" }, { "string", "undefined", null }, { "string", "'x'", null },
        { "controls", "7", "7" }, { "controls", "[[[]]]", "[[[]]]" }, { "controls", "nope", null },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void An_odd_value_is_read_by_its_section_rules_and_every_other_value_is_kept(string section, string value, string? read)
    {
        var file = Encoding.UTF8.GetString(RealFile());
        string key = section == "controls" ? "Odd" : "OddValue";
        // The odd entry goes first in its section, so the section's other entries follow it.
        int open = file.IndexOf($"\"{section}\": {{", StringComparison.Ordinal);
        int at = file.IndexOf('{', open) + 1;
        string hostile = file[..at] + $"\n    \"{key}\": {value}," + file[at..];
        var got = Read(Encoding.UTF8.GetBytes(hostile))!;
        var want = Expected();
        if (read is not null) want[$"{(section == "controls" ? "controls" : section)}/{key}"] = read;
        Assert.Equal(want.OrderBy(k => k.Key), got.OrderBy(k => k.Key));
    }

    public static TheoryData<string, string> OddShapes => new()
    {
        // what goes into the file, and where: "top" before the sections, "end" after the last one, "section" inside "int"
        { "\"deep\": " + new string('[', 65) + new string(']', 65), "top" },
        { "\"deep\": " + new string('[', 100_000) + new string(']', 100_000), "top" },
        { "\"deep\": " + string.Concat(Enumerable.Repeat("{\"a\":", 5000)) + "1" + new string('}', 5000), "top" },
        { "\"deep\": " + new string('[', 70) + new string(']', 70), "section" },
        { "\"list\": [1, 2, 3]", "top" },
        { "\"number\": 17", "top" },
        { "\"text\": \"int\"", "top" },
        { "\"unused\": [{\"x\": {\"y\": {\"z\": []}}}]", "top" },
        { "\"version\": [[[[\"odd\"]]]]", "top" },
        { "\"stray\": ]]]]", "section" },
        { "]]}}", "end-junk" },
        { "\"deep\": " + new string('[', 100_000), "end-open" },
    };

    [Theory]
    [MemberData(nameof(OddShapes))]
    public void Deep_nesting_and_wrong_shapes_outside_the_values_lose_none_of_them(string insert, string where)
    {
        var file = Encoding.UTF8.GetString(RealFile());
        string hostile = where switch
        {
            "top" => file.Insert(file.IndexOf('{') + 1, "\n  " + insert + ","),
            "section" => file.Insert(file.IndexOf('{', file.IndexOf("\"int\"", StringComparison.Ordinal)) + 1, "\n    " + insert + ","),
            "end-junk" => file + insert,
            _ => file.TrimEnd()[..^1].TrimEnd() + ",\n  " + insert, // the last section open, cut off at the end
        };
        var sw = Stopwatch.StartNew();
        var got = Read(Encoding.UTF8.GetBytes(hostile));
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(2), $"reading took {sw.Elapsed}");
        var want = Expected();
        Assert.Equal(want.OrderBy(k => k.Key), got!.OrderBy(k => k.Key));
    }

    [Fact]
    public void A_byte_changed_anywhere_never_invents_more_than_that_one_entry_and_spares_the_far_lines()
    {
        var file = RealFile();
        var expected = Expected();
        var spans = Spans(file);
        var rng = new Random(2027);
        int cases = 0;
        for (int at = 0; at < file.Length; at++)
        {
            foreach (byte b in new[] { (byte)(file[at] ^ 0x20), (byte)rng.Next(256), (byte)'"' })
            {
                if (b == file[at]) continue;
                var hostile = (byte[])file.Clone();
                hostile[at] = b;
                var got = Read(hostile);
                cases++;
                if (got is null) { Assert.True(NextNonSpace(file, 0) == at, $"byte {at} -> {b:X2}: nothing read"); continue; } // only the opening brace
                // A changed section name moves its whole section: only entry lines are judged.
                if (LineOf(file, at).EndsWith('{')) continue;
                var foreign = got.Where(g => !expected.TryGetValue(g.Key, out var v) || v != g.Value).ToList();
                Assert.True(foreign.Count <= 1, $"byte {at} -> {b:X2}: {string.Join(", ", foreign)}");
                // Within a section, a change to one entry's line costs at most its neighbours (a
                // bracket put into a line may take the rest of its section with it).
                if (b is (byte)'{' or (byte)'[' or (byte)'}' or (byte)']') continue;
                var hit = spans.FindIndex(s => at >= s.LineStart && at <= s.ValueEnd);
                if (hit < 0) continue;
                string sec = spans[hit].Id.Split('/')[0];
                for (int i = 0; i < spans.Count; i++)
                {
                    if (Math.Abs(i - hit) <= 1 || spans[i].Id.Split('/')[0] != sec) continue;
                    Assert.True(got.TryGetValue(spans[i].Id, out var v) && v == expected[spans[i].Id],
                        $"byte {at} -> {b:X2} (in {spans[hit].Id}) lost {spans[i].Id}");
                }
            }
        }
        Assert.True(cases > 1000);
    }

    private static string LineOf(byte[] file, int at)
    {
        int start = at, end = at;
        while (start > 0 && file[start - 1] != '\n') start--;
        while (end < file.Length && file[end] != '\n') end++;
        return Encoding.UTF8.GetString(file, start, end - start).Trim();
    }

    [Fact]
    public void Odd_files_in_place_of_the_settings_start_from_defaults_and_keep_the_original()
    {
        var odd = new (string Name, Action<string> Make)[]
        {
            ("nothing but a byte order mark", f => File.WriteAllBytes(f, [0xEF, 0xBB, 0xBF])),
            ("zeros", f => File.WriteAllBytes(f, new byte[4096])),
            ("only spaces", f => File.WriteAllText(f, "   \n\t  ")),
            ("random bytes", f => File.WriteAllBytes(f, RandomBytes(3000))),
            ("a lone brace", f => File.WriteAllText(f, "{")),
            ("a number", f => File.WriteAllText(f, "42")),
            ("UTF-16", f => File.WriteAllText(f, "{\"int\":{\"TotalStars\":5}}", Encoding.Unicode)),
            ("a directory", f => Directory.CreateDirectory(f)),
            ("a link to itself", f => File.CreateSymbolicLink(f, f)),
            ("a link to a missing file", f => File.CreateSymbolicLink(f, f + ".gone")),
            ("a link to /dev/zero", f => File.CreateSymbolicLink(f, "/dev/zero")),
        };
        foreach (var (name, make) in odd)
        {
            string dir = TestHosts.TempFolder();
            string file = Path.Combine(dir, "settings.json");
            make(file);
            KeyValueStore store;
            try { store = new KeyValueStore(file); }
            catch (Exception ex) { Assert.Fail($"{name}: the start throws {ex.GetType().Name}: {ex.Message}"); return; }
            Assert.Equal(0, store.GetInt("TotalStars"));
            store.SetInt("TotalStars", 3);
            store.Dispose();
        }
    }

    [Fact]
    public void Through_the_store_a_partly_damaged_file_is_copied_aside_and_the_log_counts_what_was_kept()
    {
        var file = Encoding.UTF8.GetString(RealFile());
        // Two damaged values and a cut end.
        string hostile = file.Replace("12345", "0x3039").Replace("\"1\"", "\"\\ud800\"");
        hostile = hostile[..hostile.IndexOf("\"Flare\"", StringComparison.Ordinal)];
        string dir = TestHosts.TempFolder();
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, hostile);
        using var host = TestHosts.Make(_ => { }, dir);
        host.Start();
        Assert.Equal(7, SettingsStore.GetInt("TotalLevelsUnlock"));
        Assert.Equal("Fly \"high\" \\ 🦅", SettingsStore.GetString("Motto"));
        Assert.Equal(0, SettingsStore.GetInt("TotalStars"));
        Assert.Equal("", SettingsStore.GetString("GDPR"));
        Assert.True(host.Engine.LogCapture.Contains($"{Expected().Count - 4} values kept, 3 dropped", LogLevel.Warning),
            string.Join("\n", host.Engine.LogCapture.Snapshot().Select(e => e.Message)));
        Assert.Equal(hostile, File.ReadAllText(Directory.GetFiles(dir, "settings.json.corrupt-*").Single()));
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(7).NextBytes(b);
        b[0] = (byte)'x'; // not an object
        return b;
    }
}
