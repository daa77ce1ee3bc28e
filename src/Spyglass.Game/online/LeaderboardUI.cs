using System.Globalization;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.Typography;
using Spyglass.Engine.UI;
using Spyglass.Game.Analytics;
using Spyglass.Game.Core;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Online;

/// <summary>
/// The leaderboard screen: the global top ten with the player's own row first, the friends' board, and
/// the profile (name field and avatar pages). Every board comes from <see cref="Playfab"/> through its
/// events, which this screen hears only while it is open, so answers after it closed change nothing.
/// The name field holds the name as typed; only what is drawn is shaped. Desktop keys: the wheel
/// scrolls the board, Left/Right turn the avatar pages, Enter commits the name, Escape cancels an edit
/// first and closes the screen next.
/// </summary>
public sealed partial class LeaderboardUI : Behaviour
{
    public const string AvatarsPath = "Avatars/";

    public GameObject? PlayerFieldsParent;
    public GameObject? facebookLeaderboardParent;
    public GameObject? globalLeaderboard;
    public GameObject? facebookLeaderboard;
    public GameObject? loadingScreen;
    public GameObject? facebookScreen;
    public Image? GlobalBTN;
    public Image? FriendsBTN;
    public Sprite? ButtonActive;
    public Sprite? ButtonInactiuve;
    public GameObject? avatarsPool;
    public GameObject? avatarsLeftButton;
    public GameObject? avatarsRightButton;
    public int currentPage;
    public Sprite? fallbackAvatar;
    public Image? myPlayerAvatarImage;
    public InputField? myPlayerInputField;
    public Text? myPlayerGlobalName;
    public Text? myPlayerFriendsName;
    public AnimationUI? myAnimation;
    public CanvasGroup? background;
    public Template? leaderboardField;
    public bool isGloballeaderboardLoaded;
    public bool isFacebookleaderboardLoaded;

    /// <summary>Inside <see cref="loadingScreen"/>: the spinner while asking, and the note with Retry after a failed read.</summary>
    public GameObject? loadingSpinner;
    public GameObject? unavailableNote;

    /// <summary>Where the board scrolls (the desktop wheel moves it too).</summary>
    public ScrollRect? globalScroll;

    private bool showingGlobal = true;

    protected override void OnEnable()
    {
        Playfab.OnLeaderboardReceived += OnPlayerNamesReceived;
        Playfab.OnPlayerStatisticsReceived += OnPlayerReveived;
        Playfab.OnFacebookLeaderboard += OnFacebookLeaderboardReceived;
        Playfab.OnLeaderboardFailed += OnLeaderboardFailed;
        OnGlobalLeaderboard();
    }

    protected override void OnDisable()
    {
        Playfab.OnLeaderboardReceived -= OnPlayerNamesReceived;
        Playfab.OnPlayerStatisticsReceived -= OnPlayerReveived;
        Playfab.OnFacebookLeaderboard -= OnFacebookLeaderboardReceived;
        Playfab.OnLeaderboardFailed -= OnLeaderboardFailed;
    }

    protected override void Start()
    {
        if (background is not null)
        {
            var group = background;
            group.Alpha = 0;
            Game.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1, 0.25f).SetTarget(this);
        }
        if (myPlayerInputField is not null)
        {
            myPlayerInputField.OnEndEdit.AddListener(OnPlayerNameChanged);
            myPlayerInputField.OnValueChanged.AddListener(PlayerNameInputUpdated);
        }
        ShowLoading();
        Playfab.Instance?.GetLeaderboardData();
        LoadPlayerData();
        ShowPage(currentPage);
    }

    /// <summary>The stored name and avatar into the profile area and the two tab headers.</summary>
    public void LoadPlayerData()
    {
        var name = Game.Prefs.GetString(PrefKeys.DisplayName, "");
        if (myPlayerInputField is { IsFocused: false } field) field.SetTextWithoutNotify(name);
        if (myPlayerAvatarImage is not null) ShowAvatar(myPlayerAvatarImage, GetAvatarByID(Game.Prefs.GetInt(PrefKeys.AvatarID, -1)));
        var shown = LeaderboardPlayerField.DisplayName(name);
        if (myPlayerGlobalName is not null) myPlayerGlobalName.Value = shown;
        if (myPlayerFriendsName is not null) myPlayerFriendsName.Value = shown;
    }

    public void OnGlobalLeaderboard()
    {
        showingGlobal = true;
        if (FriendsBTN is not null) FriendsBTN.Sprite = ButtonInactiuve;
        if (GlobalBTN is not null) GlobalBTN.Sprite = ButtonActive;
        HidePanels();
        (isGloballeaderboardLoaded ? globalLeaderboard : loadingScreen)?.SetActive(true);
        GameAnalyticsManager.instance?.ReportEvent("load_GlobalLeaderboard");
    }

    public void OnFriendsLeaderboard()
    {
        showingGlobal = false;
        if (GlobalBTN is not null) GlobalBTN.Sprite = ButtonInactiuve;
        if (FriendsBTN is not null) FriendsBTN.Sprite = ButtonActive;
        HidePanels();
        (isFacebookleaderboardLoaded ? facebookLeaderboard : facebookScreen)?.SetActive(true);
        GameAnalyticsManager.instance?.ReportEvent("load_FriendsLeaderboard");
    }

    private void HidePanels()
    {
        globalLeaderboard?.SetActive(false);
        loadingScreen?.SetActive(false);
        facebookLeaderboard?.SetActive(false);
        facebookScreen?.SetActive(false);
    }

    private void OnPlayerNamesReceived()
    {
        if (PlayerFieldsParent is null || Playfab.Instance is not { } client) return;
        ClearRowsAfterFirst(PlayerFieldsParent);
        // The global panel comes up only on its own tab: on the friends' tab it would cover the sign-in view.
        if (!isGloballeaderboardLoaded && showingGlobal) globalLeaderboard?.SetActive(true);
        isGloballeaderboardLoaded = true;
        loadingScreen?.SetActive(false);
        for (var k = 0; k < client.topPlayers.Count; k++)
        {
            var p = client.topPlayers[k];
            MakeRow(PlayerFieldsParent)?.SetPlayerData(p.rank, p.name, p.score, GetAvatarByID(p.avatarID), k);
        }
    }

    private void OnPlayerReveived()
    {
        if (Playfab.Instance is not { } client) return;
        LoadPlayerData(); // the login may have brought the account's name since the screen opened
        var me = client.myPlayer;
        foreach (var parent in new[] { PlayerFieldsParent, facebookLeaderboardParent })
            if (parent is { Transform.ChildCount: > 0 } && parent.Transform.GetChild(0).GameObject.GetComponent<LeaderboardPlayerField>() is { } row)
                row.SetPlayerData(client.myPlayerRank, me.name, me.score, GetAvatarByID(me.avatarID), -1);
    }

    private void OnFacebookLeaderboardReceived()
    {
        if (facebookLeaderboardParent is null || Playfab.Instance is not { } client) return;
        ClearRowsAfterFirst(facebookLeaderboardParent);
        facebookScreen?.SetActive(false);
        isFacebookleaderboardLoaded = true;
        // A player who signed in from the friends' tab is looking at it: show the board there and then.
        if (!showingGlobal) facebookLeaderboard?.SetActive(true);
        for (var i = 0; i < client.friendsLeaderboard.Count; i++)
        {
            var p = client.friendsLeaderboard[i];
            MakeRow(facebookLeaderboardParent)?.SetPlayerData(p.rank, p.name, p.score, GetAvatarByID(p.avatarID), i is >= 0 and <= 2 ? i : -1);
        }
    }

    /// <summary>The top ten could not be read: say so and offer Retry, instead of a spinner for ever.</summary>
    private void OnLeaderboardFailed()
    {
        if (isGloballeaderboardLoaded) return;
        loadingSpinner?.SetActive(false);
        unavailableNote?.SetActive(true);
    }

    /// <summary>The Retry button of the unavailable note.</summary>
    public void RetryLeaderboard()
    {
        ShowLoading();
        Playfab.Instance?.GetLeaderboardData();
    }

    private void ShowLoading()
    {
        loadingSpinner?.SetActive(true);
        unavailableNote?.SetActive(false);
    }

    private LeaderboardPlayerField? MakeRow(GameObject parent) =>
        leaderboardField?.Instantiate(parent.Transform).GetComponent<LeaderboardPlayerField>();

    private void ClearRowsAfterFirst(GameObject parent)
    {
        var rows = parent.Transform.Children;
        for (var i = rows.Count - 1; i >= 1; i--)
        {
            var row = rows[i].GameObject;
            row.SetActive(false); // gone from the layout at once; destroyed at the end of the frame
            Game.Destroy(row);
        }
    }

    public Sprite? GetAvatarByID(int id) =>
        id < 0 ? fallbackAvatar : AvatarPictures.Load(Game, AvatarsPath + id.ToString(CultureInfo.InvariantCulture));

    private static void ShowAvatar(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    public void CloseLeaderboard() => SceneController.Instance?.UnloadTab(SceneIndexes.LEADERBOARD);

    public void SignInWithFacebook()
    {
        if (FacebookController.Instance is { } social) social.LoginInFacebook();
        else Game.Log.Info("User cancelled login");
    }
}
