/*
 * Pins down how a level's typed name becomes a file name: Stem cleans the text, Of adds ".json"
 * and Free finds a name that is not taken. The first test runs awkward names through Stem and Of
 * and then checks properties that must hold for any result; the second covers length and names
 * already in use.
 */
using BusBay.Game.Editor;

namespace BusBay.Game.Tests;

/// <summary>A level's file name is made from its name and is always one plain, safe name in the levels folder.</summary>
public class LevelFileNameTests
{
    /// <summary>
    /// A run of separators, punctuation or spaces becomes one dash, and dashes at the ends go. Most
    /// control characters and invisible marks vanish without a dash, but tabs and line ends become
    /// one. A device name gets "-level" only when it is the whole stem, so "con." is changed and
    /// "aux.txt" is not. With nothing left, the stem is "level".
    /// </summary>
    [Theory]
    [InlineData("My Level!", "my-level")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("..\\..\\Windows\\System32\\drivers", "windows-system32-drivers")]
    [InlineData("/absolute/path", "absolute-path")]
    [InlineData("C:\\levels\\x", "c-levels-x")]
    [InlineData("level.json", "level-json")]
    [InlineData("..", "level")]
    [InlineData("...", "level")]
    [InlineData("", "level")]
    [InlineData("   ", "level")]
    [InlineData(" .hidden", "hidden")]
    [InlineData("CON", "con-level")]
    [InlineData("con.", "con-level")]
    [InlineData("Nul", "nul-level")]
    [InlineData("COM1", "com1-level")]
    [InlineData("lpt9", "lpt9-level")]
    [InlineData("aux.txt", "aux-txt")]
    [InlineData("tab\tnew\nline\r", "tab-new-line")]
    [InlineData("nul\0byte", "nulbyte")]
    [InlineData("bell\u0007\u001b[31mred", "bell-31mred")]
    [InlineData("evil\u202Egnp.exe", "evilgnp-exe")]
    [InlineData("\u2066isolate\u2069d\u200Fmark", "isolatedmark")]
    [InlineData("zero\u200Bwidth\uFEFF", "zerowidth")]
    [InlineData("a<b>c:d\"e|f?g*h", "a-b-c-d-e-f-g-h")]
    [InlineData("Ünïcödé Straße", "ünïcödé-straße")]
    [InlineData("Cafe\u0301", "cafe")]
    [InlineData("日本の道", "日本の道")]
    [InlineData("bus 🚌 stop", "bus-stop")]
    [InlineData("ＦＵＬＬ／ｗｉｄｔｈ", "ｆｕｌｌ-ｗｉｄｔｈ")]
    [InlineData("---dashes---", "dashes")]
    public void A_hostile_name_becomes_one_plain_safe_file_name(string name, string stem)
    {
        Assert.Equal(stem, LevelFileName.Stem(name));
        string file = LevelFileName.Of(name);
        Assert.Equal(stem + ".json", file);
        // Equal only if the name holds no folder part.
        Assert.Equal(file, Path.GetFileName(file));
        Assert.DoesNotContain(file, c => c is '/' or '\\' or ':' || char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);
        Assert.False(file.StartsWith('.'));
        Assert.Equal(file, Path.GetFileName(Path.Combine("/data/levels", file)));
    }

    [Fact]
    public void A_long_name_is_cut_and_a_taken_name_gets_a_number()
    {
        var stem = LevelFileName.Stem(new string('a', 500));
        Assert.Equal(LevelFileName.MaxStem, stem.Length);
        // The cut may fall beside a dash, so only the upper limit is checked here, not an exact
        // length.
        Assert.True(LevelFileName.Stem(string.Concat(Enumerable.Repeat("ab ", 100))).Length <= LevelFileName.MaxLength);
        // Free asks about full file names, ending included. The plain name is tried first and
        // numbering starts at 2, so with both of these taken the answer is 3.
        var taken = new HashSet<string> { "harbour.json", "harbour-2.json" };
        Assert.Equal("harbour-3.json", LevelFileName.Free("Harbour", taken.Contains));
        Assert.Equal("quay.json", LevelFileName.Free("Quay", taken.Contains));
        // A broken character (half of a pair) goes without a trace.
        Assert.Equal("halfsurrogate", LevelFileName.Stem("half" + '\uD800' + "surrogate"));
    }
}
