using System.Globalization;
using Spyglass.Engine.Input;
using Spyglass.Engine.Tweening;
using Spyglass.Game.Core;

namespace Spyglass.Game.Online;

// The profile area (name field, avatar pages) and the desktop keys.
public sealed partial class LeaderboardUI
{
    private bool fieldFocusedLastFrame;

    private int PageCount => avatarsPool?.Transform.ChildCount ?? 0;

    /// <summary>Turns to the next avatar page (the left button's job, as the scene binds it).</summary>
    public void LeftPage()
    {
        if (currentPage + 1 >= PageCount) return;
        ShowPage(currentPage + 1);
    }

    /// <summary>Turns back to the previous avatar page.</summary>
    public void RightPage()
    {
        if (currentPage <= 0) return;
        ShowPage(currentPage - 1);
    }

    private void ShowPage(int page)
    {
        if (avatarsPool is null || PageCount == 0) return;
        currentPage = Math.Clamp(page, 0, PageCount - 1);
        for (var i = 0; i < PageCount; i++) avatarsPool.Transform.GetChild(i).GameObject.SetActive(i == currentPage);
        avatarsLeftButton?.SetActive(currentPage + 1 < PageCount);
        avatarsRightButton?.SetActive(currentPage > 0);
    }

    /// <summary>An avatar button was pressed: it is the selected object, and its name is its avatar number.</summary>
    public void SetPlayerAvatar()
    {
        var pressed = Game.GetService<Engine.Events.EventSystem>()?.CurrentSelectedGameObject;
        if (pressed is null || !int.TryParse(pressed.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return;
        pressed.Transform.DOScale(1.15f, 0.05f).SetLoops(2, LoopType.Yoyo);
        Game.Prefs.SetInt(PrefKeys.AvatarID, id);
        if (myPlayerAvatarImage is not null) ShowAvatar(myPlayerAvatarImage, GetAvatarByID(id));
        Playfab.Instance?.SetPlayerAvatar(id.ToString(CultureInfo.InvariantCulture));
        LoadPlayerData();
    }

    /// <summary>
    /// The name field's editing ended. Only a changed, non-blank name is sent; the stored name and the
    /// profile follow once the service has accepted it.
    /// </summary>
    public void OnPlayerNameChanged(string newName)
    {
        var name = (newName ?? "").Trim();
        var stored = Game.Prefs.GetString(PrefKeys.DisplayName, "");
        if (name.Length == 0 || name == stored)
        {
            myPlayerInputField?.SetTextWithoutNotify(stored);
            return;
        }
        Playfab.Instance?.SetPlayerName(name, LoadPlayerData);
    }

    /// <summary>Bound to every change of the name field; the name is sent when editing ends.</summary>
    public void PlayerNameInputUpdated(string text)
    {
    }

    protected override void Update()
    {
        var input = Game.Input;
        var editing = myPlayerInputField is { IsFocused: true };
        if (input.GetKeyDown(Key.Escape) && !editing && !fieldFocusedLastFrame)
        {
            CloseLeaderboard();
            return;
        }
        if (editing) return;
        if (input.GetKeyDown(Key.Right)) LeftPage();
        if (input.GetKeyDown(Key.Left)) RightPage();
    }

    // After every Update: the field sees Escape in the same frame and ends its edit; this is how
    // the screen knows the key was the edit's, not a request to close.
    protected override void LateUpdate() => fieldFocusedLastFrame = myPlayerInputField is { IsFocused: true };
}
