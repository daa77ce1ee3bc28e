using Spyglass.Engine.Typography;

namespace Spyglass.Engine.Tests.Typography;

public class ArabicShaperTests
{
    // Expected display strings as code points, left to right as drawn; forms from the Unicode
    // Arabic Presentation Forms-B chart.
    [Theory]
    [InlineData("محمد", "FEAA FEE4 FEA4 FEE3")]                      // initial, medial, medial, final
    [InlineData("سلام", "FEE1 FEFC FEB3")]                           // lam-alef after a joining letter is final; meem after it stands alone
    [InlineData("لا", "FEFB")]                                       // lam-alef on its own
    [InlineData("الآن", "FEE5 FEF5 FE8D")]                           // lam with alef-madda; the ligature does not join forward
    [InlineData("ماء", "FE80 FE8E FEE3")]                            // hamza never joins
    [InlineData("بَيْتٌ", "FE96 FEF4 FE91")]                          // vowel marks are dropped and do not break the join
    [InlineData("دار", "FEAD FE8D FEA9")]                            // letters that join only backwards leave the next one alone
    [InlineData("بـ", "0640 FE91")]                                  // tatweel keeps the join and stays
    [InlineData("مرحبا Spyglass", "S p y g l a s s 0020 FE8E FE92 FEA3 FEAE FEE3")]
    [InlineData("المستوى 12", "1 2 0020 FEEF FEEE FE98 FEB4 FEE4 FEDF FE8D")]
    [InlineData("السعر 1,000", "1 , 0 0 0 0020 FEAE FECC FEB4 FEDF FE8D")]
    [InlineData("(مرحبا)", "( FE8E FE92 FEA3 FEAE FEE3 )")]            // brackets mirrored
    [InlineData("Level 5: مرحبا", "L e v e l 0020 5 : 0020 FE8E FE92 FEA3 FEAE FEE3")] // Latin line keeps its order
    [InlineData("٣ نجوم", "FEE1 FEEE FEA0 FEE7 0020 0663")]          // Arabic-Indic digit
    public void Shapes_and_orders_for_display(string logical, string expected)
    {
        Assert.Equal(Describe(Decode(expected)), Describe(ArabicShaper.Shape(logical)));
    }

    [Fact]
    public void Lines_are_shaped_one_by_one()
    {
        var shaped = ArabicShaper.Shape("لا\nمحمد");
        Assert.Equal(Describe("\uFEFB\n\uFEAA\uFEE4\uFEA4\uFEE3"), Describe(shaped));
    }

    [Fact]
    public void Text_without_Arabic_comes_back_untouched()
    {
        const string latin = "Find 12 objects (fast)!";
        Assert.Same(latin, ArabicShaper.Shape(latin));
    }

    [Theory]
    [InlineData("hello", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("level ٣", true)]
    [InlineData("\uFEFB", true)]
    [InlineData("abc ب", true)]
    public void Detects_Arabic(string? text, bool expected) => Assert.Equal(expected, ArabicShaper.ContainsArabic(text));

    // "1 2 0020 FEEF": single characters stand for themselves, longer items are hex code points.
    private static string Decode(string spec) =>
        string.Concat(spec.Split(' ').Select(t => t.Length == 1 ? t : ((char)Convert.ToInt32(t, 16)).ToString()));

    private static string Describe(string s) => string.Join(" ", s.Select(c => c < 128 && c > 32 ? c.ToString() : ((int)c).ToString("X4")));
}
