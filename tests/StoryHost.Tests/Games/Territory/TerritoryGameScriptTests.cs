/*
 * Opens the game from a Lua script and checks that the script's callback gets the match result
 * once the end panel is confirmed. The script keeps the game in a global, which the test hands to
 * the rig so that its taps and helpers act on that same instance. The match is not played out:
 * figures are set by hand and a ball is put beside the cutter.
 */
using StoryHost.Games.Territory;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Script;

namespace StoryHost.Tests.Games.Territory;

public class TerritoryGameScriptTests : IDisposable
{
    private readonly TerritoryGameRig _r = new();
    private readonly LuaEnv _env = new(GameSurface.Config);

    /// <summary>
    /// The script environment goes first, while the engine and the objects it refers to still
    /// exist.
    /// </summary>
    public void Dispose()
    {
        _env.Dispose();
        _r.Dispose();
        Tweens.Clear();
    }

    [Fact]
    public void A_script_opens_the_game_and_hears_the_energy_and_removed_balls_when_it_closes()
    {
        var opened = _env.DoString("""
            result = nil
            local canvas = native.GameObject.Find("Canvas")
            game = native.TerritoryGame.Open(canvas.transform, function(energy, killed) result = energy * 100 + killed end)
            return game ~= nil, result
            """);
        // The null shows that opening the game does not call back yet.
        Assert.Equal(new object?[] { true, null }, opened);
        _r.Game = (GameObject)_env.Global.Get<object>("game")!;
        _r.T.Step();

        _r.Start();
        _r.Controller.ballList[1].SetActive(false); // as a claim does
        _r.Controller.KillBall = 1;
        _r.Controller.energynum = 11;
        _r.Balls[0].transform.localPosition = _r.Cutter.localPosition + new Vector3(50, 0, 0);
        _r.T.Steps(2);
        _r.Tap(_r.ScreenOf(_r.EndPanel.transform.Find(endGame.OkButtonName)!));

        Assert.True(_r.Game == null);
        // The script packs both figures into one number. Energy was set to 11 and comes back as
        // 12, so one more is added before the callback; the 1 is the removed ball.
        Assert.Equal(new object?[] { 12L * 100 + 1 }, _env.DoString("return result"));
    }
}
