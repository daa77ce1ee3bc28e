using System.Collections;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Game.Core;

namespace Spyglass.Game.Menus;

/// <summary>Shows the studio's logo, then the game's, while the home menu loads underneath.</summary>
public sealed class SplashLoadingScreen : Behaviour
{
    /// <summary>Set when the splash is created; never cleared.</summary>
    public static SplashLoadingScreen? Instance;

    /// <summary>Set by the home menu once it has started.</summary>
    public bool isDoneLoading;

    /// <summary>The studio's logo, shown first.</summary>
    public GameObject? zanloLogo;

    /// <summary>The game's logo, shown second.</summary>
    public GameObject? veldaneLogo;

    public float zanloLogoTime = 2;
    public float veldaneLogoTime = 2;

    internal static void ResetStatics() => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void Start() => StartCoroutine(Sequence());

    private IEnumerator Sequence()
    {
        OnSplashEnd();
        zanloLogo?.SetActive(true);
        veldaneLogo?.SetActive(false);
        yield return new WaitForSeconds(zanloLogoTime);
        zanloLogo?.SetActive(false);
        veldaneLogo?.SetActive(true);
        yield return new WaitForSeconds(veldaneLogoTime);
        while (!isDoneLoading) yield return null;
        SceneController.Instance!.UnloadTab(SceneIndexes.SPLASH);
    }

    /// <summary>Goes to the home menu (loaded without a fade: no main scene is remembered yet).</summary>
    public void OnSplashEnd() => SceneController.Instance!.GoToScene(SceneIndexes.MAIN_MENU, true);

    public void EndSplash() => isDoneLoading = true;
}
