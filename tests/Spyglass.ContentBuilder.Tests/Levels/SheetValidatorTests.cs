/*
 * Checks the rules that make a sheet fair to play, and the point at which a bad recipe is stopped.
 * A malformed recipe makes SheetPlanner.Plan throw, while a well-formed but unfair one is planned
 * and then comes back from SheetValidator.Validate as a list of errors. Tests start from the
 * fixture's recipe, which passes, and change one thing, so an error can be traced to that change.
 */
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Tests.Levels;

public sealed class SheetValidatorTests : IDisposable
{
    private readonly Fixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Fixture.Recipe() builds a new recipe on each call, so a change made for one case cannot leak
    /// into the next.
    /// </summary>
    private List<string> Check(Action<Recipe> change)
    {
        var recipe = Fixture.Recipe();
        change(recipe);
        return SheetValidator.Validate(SheetPlanner.Plan(recipe, fixture.Icons));
    }

    [Fact]
    public void TheFixtureItselfIsFair() => Assert.Empty(Check(_ => { }));

    /// <summary>
    /// Some changes need their numbers: "overlap" puts two 80-pixel objects about 20 pixels apart,
    /// and "outside" centres one 10 pixels from the left edge, so it sticks out by about 30. "bad
    /// name" renames the target and its list entry together, otherwise the list would name an
    /// unknown object.
    /// </summary>
    public static TheoryData<string, Action<Recipe>, string> BrokenRecipes => new()
    {
        // 20 px on a 512 px high art is 59 units: too small even to see.
        { "tiny", r => r.Targets[0].Size = 20, "is too small" },
        // A 33 px picture (97 units) with no margin: visible, but under 120 units to tap.
        { "no margin", r => { r.Targets[0].Size = 30; r.Targets[0].Margin = [0, 0]; }, "too small to tap" },
        { "overlap", r => r.Targets[1].At = [r.Targets[0].At![0] + 0.02f, 0.75f], "overlaps" },
        { "outside", r => r.Targets[0].At = [0.01f, 0.75f], "not fully inside the art" },
        { "unknown", r => r.Levels[0].Objects[3] = "Ghost_9", "names unknown object 'Ghost_9'" },
        { "duplicate", r => r.Levels[0].Objects[3] = r.Levels[0].Objects[2], "twice" },
        { "short list", r => r.Levels[0].Objects.RemoveAt(0), "asks for 6 objects" },
        { "wrong sheet", r => r.Levels.Add(new LevelList { Level = 7, Objects = r.Levels[0].Objects.ToList() }), "level 7 belongs to another sheet" },
        { "bad name", r => { r.Targets[0].Name = "Box_1x"; r.Levels[0].Objects[0] = "Box_1x"; }, "must be an item name" },
        { "twin decoy", r => r.Scenery.Add(new SceneryPiece { Icon = "box", At = [0.2f, 0.62f], Size = 90 }), "look-alike" },
        { "painted twin", r => r.Backdrop.Add(new PaintOp { Op = "Row", Area = [0, 0, 1, 0.2f], Icons = ["ball"], Size = 60 }), "painted in the backdrop" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecipes))]
    public void RejectsUnfairSheets(string label, Action<Recipe> change, string expected)
    {
        var errors = Check(change);
        // One change may break several rules, so it is enough that one of the errors matches.
        Assert.True(errors.Any(e => e.Contains(expected)), $"{label}: expected an error containing '{expected}', got: {string.Join(" | ", errors)}");
    }

    [Fact]
    public void TwinDecoysAreKeptOutOfTheClutterWhenTheIconIsAlsoATarget()
    {
        var recipe = Fixture.Recipe();
        recipe.Clutter[0].Icons = ["box", "leaf"];
        var plan = SheetPlanner.Plan(recipe, fixture.Icons);
        // The plan drops a clutter icon that is also a target's, whereas a box placed by hand as
        // scenery is reported as an error.
        Assert.DoesNotContain(plan.Clutter, p => p.Icon == "box");
        Assert.Empty(SheetValidator.Validate(plan));
    }

    [Fact]
    public void SmallObjectsGetAMarginUpToTheTappableMinimum()
    {
        var recipe = Fixture.Recipe();
        // At 41 pixels to 120 units, 36 pixels are about 105 units, under the tappable minimum.
        // Margin stays unset so that the planner fills it in; the explicit [0, 0] of the "no
        // margin" case is kept and fails.
        recipe.Targets[0].Size = 36;
        var plan = SheetPlanner.Plan(recipe, fixture.Icons);
        var t = plan.Targets[0];
        Assert.True(t.MarginWidth > 0 && t.MarginHeight > 0);
        // The small allowance absorbs float rounding when pixels are turned back into units.
        Assert.True(Math.Min(t.HitWidth, t.HitHeight) / plan.PixelsPerUnit >= SheetValidator.MinHitUnits - 0.01f);
        Assert.Empty(SheetValidator.Validate(plan));
    }

    /// <summary>
    /// The first string is also the text looked for in the error message, so it must match the
    /// field's name.
    /// </summary>
    public static TheoryData<string, Action<Recipe>> MalformedRecipes => new()
    {
        { "Area", r => r.Clutter[0].Area = [0, 0.5f, 1] },
        { "At", r => r.Targets[0].At = [0.5f] },
        { "Margin", r => r.Targets[0].Margin = [4, 4, 4] },
        { "Perspective", r => r.Clutter[0].Perspective = 0 },
        { "Name", r => r.Targets[0].Name = "" },
    };

    [Theory]
    [MemberData(nameof(MalformedRecipes))]
    public void AMalformedRecipeIsRefusedWithItsFaultNamed(string field, Action<Recipe> change)
    {
        var recipe = Fixture.Recipe();
        change(recipe);
        var e = Assert.Throws<ContentException>(() => SheetPlanner.Plan(recipe, fixture.Icons));
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// A suffix is digits with or without an underscore before them, and several may follow each
    /// other, as in Box_1_3. A name without one comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Lamp_2", "Lamp")]
    [InlineData("Key12", "Key")]
    [InlineData("Box_1_3", "Box")]
    [InlineData("Vase_03", "Vase")]
    [InlineData("Teapot", "Teapot")]
    public void ObjectNamesLoseTheirSuffix(string name, string item) => Assert.Equal(item, ItemNames.ItemOf(name));
}
