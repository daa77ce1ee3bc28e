/*
 * Opens the settings over the home menu with a scripted sign-in and checks which button of the
 * pair is active. A test sets the silent answer before SettingsOpen builds the harness, so the
 * sign-in state is already settled when the screen appears. Membership of the game-statics
 * collection keeps xUnit from running these tests in parallel with that collection's other
 * classes, since they read singletons.
 */
using Spyglass.Game.Core;
using Spyglass.Game.Online;
using Spyglass.Game.Tests.Ads;
using Spyglass.Game.UiKit;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Menus;

/// <summary>The settings' sign-in pair follows the sign-in: only one of the two is offered at a time.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SettingsSignInTests
{
    private const string Window = "SettingsCanvas/Window/";

    private static GameHarness SettingsOpen(ScriptedSocialLogin social)
    {
        var g = HouseAdsTests.AtHomeMenu(socialLogin: social);
        SceneController.Instance!.LoadExtraScene(SceneIndexes.SETTINGS);
        g.Host.Step(2);
        g.Host.Advance(AnimationUI.PopTime + 0.05f);
        return g;
    }

    /// <summary>
    /// ActiveInHierarchy is also false when a parent is hidden, so a true result covers the whole
    /// path above the button.
    /// </summary>
    private static bool Shown(GameHarness g, string button) => g.Host.Find(Window + button).ActiveInHierarchy;

    [Fact]
    public void Signed_in_shows_only_sign_out_and_pressing_it_brings_back_sign_in()
    {
        var social = new ScriptedSocialLogin();
        social.Silent.SetResult(ScriptedSocialLogin.Ok());
        using var g = SettingsOpen(social);
        Assert.True(FacebookController.Instance!.IsLoggedIn);
        Assert.True(Shown(g, "SignOut"));
        Assert.False(Shown(g, "SignIn"));

        g.Host.TapObject(Window + "SignOut");
        g.Host.Step();
        Assert.False(FacebookController.Instance.IsLoggedIn);
        Assert.Equal(1, social.SignOuts);
        Assert.False(Shown(g, "SignOut"));
        Assert.True(Shown(g, "SignIn"));

        // And a sign-in that lands while the screen is open swaps them back.
        g.Host.TapObject(Window + "SignIn");
        // Single also checks that the press started exactly one interactive sign-in.
        social.SignIns.Single().SetResult(ScriptedSocialLogin.Ok("token-2"));
        g.Host.Step(2);
        Assert.True(Shown(g, "SignOut"));
        Assert.False(Shown(g, "SignIn"));
    }

    [Fact]
    public void Signed_out_shows_only_sign_in()
    {
        var social = new ScriptedSocialLogin();
        social.Silent.SetResult(Spyglass.Game.Platform.SocialLoginResult.Cancelled("no saved sign-in"));
        using var g = SettingsOpen(social);
        Assert.True(Shown(g, "SignIn"));
        Assert.False(Shown(g, "SignOut"));
    }
}
