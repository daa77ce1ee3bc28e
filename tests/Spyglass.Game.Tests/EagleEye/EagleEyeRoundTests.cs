/*
 * Checks the rules of a running Eagle Eye round: how tiles are dealt, which taps count, what a
 * mistake costs, how bombs hide tiles and how pausing holds the clock. Tests go through
 * EagleRound, which taps the screen centre of a tile or presses a key, and then compare the grid's
 * score and tiles or the time left. Time checks use a narrow range where the clock runs, since the
 * tap itself takes frames, and exact equality where it must stand still.
 */
using Spyglass.Engine.Input;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;
using Spyglass.Game.EagleEye;

namespace Spyglass.Game.Tests.EagleEye;

[Collection(GameStaticsCollection.Name)]
public sealed class EagleEyeRoundTests
{
    [Fact]
    public void OpeningTheRoundTakesTheNextLevelsNumberAndReportsIt()
    {
        using var r = new EagleRound();
        Assert.Equal(EagleRound.PlayedLevels + 1, GameManager.Level);
        Assert.Contains("start:EagleEye Level: 10", r.OpeningEvents);
        Assert.Equal(60, r.State.TimeLimit);
        Assert.True(r.State.GameStarted);
        Assert.False(r.State.IsGameEnded);
        Assert.Equal(4, r.Grid.Tiles.Count);
    }

    [Fact]
    public void ADealHasExactlyOneOddTileWithAnotherPictureOfTheSameSet()
    {
        using var r = new EagleRound();
        // Stages 0 to 8 have 2, 2, 3, 3, 4, 4, 5, 5 and 6 columns, so the rule is tried on 4 up to
        // 36 tiles.
        for (var stage = 0; stage < 9; stage++)
        {
            var tiles = r.Grid.Tiles;
            Assert.Equal(r.Grid.gridSizeX * r.Grid.gridSizeY, tiles.Count);
            Assert.Single(tiles, t => t.Name == GridOrganizer.OddTileName);
            var odd = r.Odd.GetComponent<Image>()!.Sprite;
            var commons = tiles.Where(t => t.Name != GridOrganizer.OddTileName).Select(t => t.GetComponent<Image>()!.Sprite).Distinct().ToList();
            Assert.Single(commons);
            Assert.NotSame(odd, commons[0]);
            Assert.Contains(r.Grid.Objects, set => set.ItemImages.Contains(odd!) && set.ItemImages.Contains(commons[0]!));
            r.FindOdd();
        }
    }

    [Fact]
    public void ATwoPictureSetDealsBothEveryTimeAndASetOfOneIsLeftOut()
    {
        using var r = new EagleRound();
        var pictures = r.Grid.Objects[0].ItemImages;
        var lonely = new EagleEyeObject { Name = "Lonely", ItemImages = [pictures[0]] };
        var pair = new EagleEyeObject { Name = "Pair", ItemImages = [pictures[0], pictures[1]] };
        r.Grid.Objects = EagleEyePictures.Playable([lonely, pair], r.H.Game);
        Assert.Equal(["Pair"], r.Grid.Objects.Select(s => s.Name));
        Assert.Contains(r.H.Host.Log.Entries, e => e.Message.Contains("'Lonely' has 1 picture"));
        // If the two pictures were drawn independently they would match in about half the deals,
        // so fifty in a row could hardly pass by luck.
        for (var i = 0; i < 50; i++)
        {
            r.Grid.InitLevel();
            var odd = r.Odd.GetComponent<Image>()!.Sprite;
            Assert.All(r.Grid.Tiles.Where(t => t.Name != GridOrganizer.OddTileName), t => Assert.NotSame(odd, t.GetComponent<Image>()!.Sprite));
        }
    }

    [Fact]
    public void TheGridGrowsEveryTwoStagesUpToSixColumnsAndStaysSquare()
    {
        using var r = new EagleRound();
        var columns = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            columns.Add(r.Grid.gridSizeX);
            Assert.Equal(r.Grid.gridSizeX, r.Grid.gridSizeY);
            r.FindOdd();
        }
        // Read outside the loop because a tenth find would end the round. The score text is one
        // ahead of the finds: nine found shows 10.
        columns.Add(r.Grid.gridSizeX);
        Assert.Equal([2, 2, 3, 3, 4, 4, 5, 5, 6, 6], columns);
        Assert.Equal("10", r.Grid.ScoreText!.Value);
    }

    [Fact]
    public void AWrongTapCostsTenSecondsAndChangesNothingElse()
    {
        using var r = new EagleRound();
        // A copy, so that a new deal could not change what the later comparison starts from.
        var before = r.Grid.Tiles.ToList();
        var left = r.State.TimeLeft;
        r.Tap(r.Wrong);
        // Ten seconds go for the mistake, and up to 0.2 more for the frames the tap takes.
        Assert.InRange(r.State.TimeLeft, left - 10.2f, left - 9.9f);
        Assert.Equal(0, r.Grid.Score);
        Assert.Equal(before, r.Grid.Tiles);
        Assert.Equal("1", r.Grid.ScoreText!.Value);
        Assert.Contains(r.H.Haptics.Played, p => p.ToString() == "HeavyImpact");
    }

    [Fact]
    public void ATapCountsOnlyWhenPressAndReleaseLandOnTheSameTile()
    {
        using var r = new EagleRound();
        var left = r.State.TimeLeft;
        // Were the press alone to count, ten seconds would go; were the release alone to count,
        // the score would be 1.
        r.H.Host.PointerDown(r.H.Host.ScreenCenterOf(r.Wrong));
        r.H.Host.Step();
        r.H.Host.PointerUp(r.H.Host.ScreenCenterOf(r.Odd));
        r.H.Host.Step();
        Assert.Equal(0, r.Grid.Score);
        Assert.InRange(r.State.TimeLeft, left - 0.2f, left);
    }

    [Fact]
    public void TheSecondClickOfADoubleClickDoesNotLandOnTheNewGrid()
    {
        using var r = new EagleRound();
        // Tap and not FindOdd, which would wait out the guard that this test needs to be active.
        r.Tap(r.Odd);
        Assert.Equal(1, r.Grid.Score);
        var left = r.State.TimeLeft;
        r.Tap(r.Wrong); // within 0.2 s of the deal
        r.Tap(r.Odd);
        Assert.Equal(1, r.Grid.Score);
        Assert.InRange(r.State.TimeLeft, left - 0.2f, left);
    }

    public enum RoundState { Tutorial, Paused, CountingDown, Ended }

    [Theory]
    [InlineData(RoundState.Tutorial)]
    [InlineData(RoundState.Paused)]
    [InlineData(RoundState.CountingDown)]
    [InlineData(RoundState.Ended)]
    public void TapsAndBombsAreIgnoredWhileTheClockDoesNotRun(RoundState state)
    {
        // The tutorial case needs no branch below: a round opened without the tutorial key starts
        // in it, with the clock stopped.
        using var r = new EagleRound(tutorialSeen: state != RoundState.Tutorial);
        switch (state)
        {
            case RoundState.Paused:
                r.Key(Key.P);
                break;
            case RoundState.CountingDown:
                // The first Escape pauses, the second closes the pause and starts the countdown.
                r.Key(Key.Escape);
                r.Key(Key.Escape);
                Assert.True(r.UI.ResumeCanvas!.ActiveSelf);
                break;
            case RoundState.Ended:
                r.State.TimeLeft = 0.01f;
                r.H.Host.Step(2);
                Assert.True(r.Controller.HasEnded);
                break;
        }
        Assert.False(r.State.GameStarted);
        var bombs = r.Data.Bombs;
        var left = r.State.TimeLeft;
        r.Tap(r.Odd);
        r.Tap(r.Wrong);
        r.Key(Key.B);
        Assert.Equal(0, r.Grid.Score);
        Assert.Equal(left, r.State.TimeLeft);
        Assert.Equal(bombs, r.Data.Bombs);
        // A bomb hides a tile by switching off its Image, so an enabled Image on each tile shows
        // that none went off.
        Assert.All(r.Grid.Tiles, t => Assert.True(t.GetComponent<Image>()!.Enabled));
    }

    [Fact]
    public void PauseThenResumeCountsDownThreeSecondsBeforeTheClockRunsAgain()
    {
        using var r = new EagleRound();
        r.Key(Key.Space);
        Assert.True(r.UI.pausePanel!.ActiveSelf);
        var left = r.State.TimeLeft;
        r.H.Host.Advance(5);
        Assert.Equal(left, r.State.TimeLeft);
        r.Press("ClosePause");
        // 2.9 of the three seconds leave the counter on 1; the further 0.2 carry it past the end.
        r.H.Host.Advance(2.9f);
        Assert.False(r.State.GameStarted);
        Assert.Equal("1", r.UI.ResumeCounterText!.Value);
        r.H.Host.Advance(0.2f);
        Assert.True(r.State.GameStarted);
    }

    [Fact]
    public void BombsHalveThenQuarterAndAreNotSpentWhenNothingIsLeftToHide()
    {
        using var r = new EagleRound();
        // Three bombs for two useful presses, so the third is refused for want of tiles and not of
        // stock. Four tiles go to two, then to the odd one alone.
        r.Data.Bombs = 3;
        int Hidden() => r.Grid.Tiles.Count(t => !t.GetComponent<Image>()!.Enabled);
        r.Key(Key.B);
        r.H.Host.Step(3);
        Assert.Equal(2, Hidden());
        r.Key(Key.B);
        r.H.Host.Step(3);
        Assert.Equal(3, Hidden());
        Assert.True(r.Odd.GetComponent<Image>()!.Enabled);
        Assert.Equal(1, r.Data.Bombs);
        r.Key(Key.B); // nothing left to hide: refused, not spent
        Assert.Equal(1, r.Data.Bombs);
        Assert.Equal(2, r.H.Analytics.Events.Count(e => e == "design:Use Bombs"));

        // A bombed tile is a gap: a tap on it costs nothing.
        var left = r.State.TimeLeft;
        r.H.Host.Tap(r.H.Host.ScreenCenterOf(r.Grid.Tiles.First(t => !t.GetComponent<Image>()!.Enabled)));
        Assert.InRange(r.State.TimeLeft, left - 0.2f, left);
    }

    [Fact]
    public void ABombStillAtWorkDoesNotReachIntoTheNextStage()
    {
        using var r = new EagleRound();
        for (var i = 0; i < 4; i++) r.FindOdd(); // 4 columns: 16 tiles, the bomb hides 8 over 8 frames
        r.Data.Bombs = 1;
        r.Key(Key.B);
        r.H.Host.Advance(GridOrganizer.DealTapGuard);
        r.Tap(r.Odd);
        // More frames than the eight the bomb takes, so a leftover hide would have shown on the
        // new grid.
        r.H.Host.Step(10);
        Assert.All(r.Grid.Tiles, t => Assert.True(t.GetComponent<Image>()!.Enabled));
    }

    [Fact]
    public void TheEmptyBombStockOffersToBuyBombs()
    {
        using var r = new EagleRound();
        r.Data.Bombs = 0;
        // The stock was written straight into the save data, so the button has to be told to
        // redraw.
        r.UI.UpdateBombs();
        Assert.True(r.UI.HintsPlusIcon!.ActiveSelf);
        r.Press("UseElimination");
        Assert.Equal(PopUpType.AddBombs, GameManager.Instance!.popUpType);
    }
}
