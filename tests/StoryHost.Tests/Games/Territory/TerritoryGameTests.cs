/*
 * Plays the real prefab through the rig's scripted pointer and keys: wiring before the start, a
 * full match, texts in both languages, keyboard control and a failed load. Most tests open the
 * game and run its countdown first, since the controller is inactive until then. To end a match at
 * a known moment, they move a ball next to the cutter instead of waiting for one to arrive.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.Tween;
using Random = StoryHost.Platform.Core.Random;

namespace StoryHost.Tests.Games.Territory;

public class TerritoryGameTests : IDisposable
{
    private readonly TerritoryGameRig _r = new();

    public void Dispose()
    {
        _r.Dispose();
        Tweens.Clear();
    }

    [Fact]
    public void Prefab_is_wired_and_frozen_until_start()
    {
        _r.Open();
        Assert.Equal(4, _r.Controller.ballList.Length);
        // The balls must share the one controller, or a ball could report to a different match
        // than the one being played.
        Assert.All(_r.Balls, b => Assert.Same(_r.Controller, b.mashGame));
        Assert.False(_r.Controller.gameObject.activeSelf);
        Assert.NotNull(_r.Controller.maskPrefab);
        Assert.NotNull(_r.StartPanel.starGame);
        Assert.NotNull(_r.StartPanel.background!.sprite);
        Assert.False(_r.StartPanel.timer!.gameObject.activeSelf);
    }

    [Fact]
    public void A_scripted_match_claims_two_regions_by_swipes_and_hands_its_result_back_on_ok()
    {
        // Seeded before the prefab opens, so that whatever the game draws at random repeats from
        // run to run.
        Random.InitState(3);
        _r.Open().Start();
        Assert.True(_r.Controller.enabled);

        _r.ClaimTwoRegions();
        Assert.Equal(2, _r.Masks.childCount);
        Assert.Equal(2, _r.Controller.AllPolygon.Count);
        Assert.False(_r.Controller.Ended);

        // A ball moved next to the cutter ends the match.
        _r.Balls[0].transform.localPosition = _r.Cutter.localPosition + new Vector3(0, 90, 0);
        _r.T.Step();
        Assert.True(_r.EndPanel.activeSelf);
        _r.T.Step();
        // Read before the tap, because confirming destroys the game. The callback must deliver the
        // same two numbers, and the null check shows it has not run before that.
        var figures = (_r.Controller.energynum, _r.Controller.KillBall);
        Assert.Null(_r.Result);
        _r.Tap(_r.ScreenOf(_r.EndPanel.transform.Find(endGame.OkButtonName)!));

        // The rig still holds its reference, so Assert.Null would fail; the overloaded equality
        // operator is what reports a destroyed object as null.
        Assert.True(_r.Game == null);
        Assert.Equal(figures, _r.Result);
    }

    [Theory]
    [InlineData("en", "START", "HOW TO PLAY", "A ball reached your cutter")]
    [InlineData("zh", "开始", "玩法说明", "球碰到了你的切割点")]
    public void The_game_speaks_the_players_language_explains_itself_and_says_why_the_match_ended(
        string language, string start, string help, string reason)
    {
        // The language is passed explicitly, so the result does not depend on a setting left by
        // another test.
        _r.Open(language);
        Assert.Equal(start, _r.Label("StartPanel/btn_stargame/Label"));
        Assert.Contains(language == "zh" ? "闭合" : "closed loop", _r.Label("StartPanel/btn_stargame/Help"));
        _r.Start();

        // The help popup opens over the running match, and says so.
        _r.Tap(_r.ScreenOf(_r.Game.transform.Find("btn_return")!));
        // Gives the popup half a second at 60 frames per second to open before its state is read.
        _r.T.Steps(30);
        Assert.True(_r.StartPanel.pop!.activeSelf);
        Assert.Equal(help, _r.Label("StartPanel/Pop/Title"));
        Assert.True(_r.Controller.enabled);
        // The reason must stay blank while the match runs; it is filled in when a ball 90 units
        // from the cutter ends it below.
        Assert.Equal("", _r.Label("EndPanel/Card/Reason"));

        _r.Balls[0].transform.localPosition = _r.Cutter.localPosition + new Vector3(0, 90, 0);
        _r.T.Step();
        Assert.Equal(MatchEnding.BallReachedCutter, _r.Controller.Ending);
        Assert.Equal(reason, _r.Label("EndPanel/Card/Reason"));
    }

    [Fact]
    public void Arrow_keys_turn_the_cutter()
    {
        _r.Open().Start();
        _r.Pointer.HoldKey(KeyCode.UpArrow);
        _r.T.Step();
        // The key is down for a single frame, yet the cutter keeps moving for the ten after it: a
        // key press sets the direction like a swipe and need not be held.
        _r.Pointer.ReleaseKey(KeyCode.UpArrow);
        _r.T.Steps(10);
        // The lower limit of the field is y = -544, so this asks for more than 30 units of upward
        // travel.
        Assert.True(_r.Cutter.localPosition.y > -544 + 30);
    }

    [Fact]
    public void Missing_prefab_opens_nothing()
    {
        // Replaces the resolver with one that finds nothing. Open must then return null instead of
        // throwing, so callers have to check its result.
        _r.T.Engine.AddService<IAssetResolver>(new FuncAssetResolver((_, _) => null));
        Assert.Null(TerritoryGame.Open(_r.Canvas.transform, (_, _) => { }));
    }
}
