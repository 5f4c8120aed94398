/*
 * Plays the demo's scripts without a window and reads the results from the labels on screen. A
 * typical test starts a DemoHarness, presses a button by name or types, steps enough frames for
 * the answer to arrive, then compares texts. Tests about saving run several harnesses in turn over
 * one temporary data folder, each standing for one start of the game. Service calls go through the
 * static SDKToolsGather, so values such as the server time are set there and not on the harness.
 */
using System.Text;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Services;

namespace StoryHost.Tests.Demo;

/// <summary>The demo content's scripts played headless on the simulated device.</summary>
public sealed class DemoGameTests
{
    /// <summary>
    /// The 100 coins and 10 gems of a new player are the base for the sums in the other tests.
    /// </summary>
    [Fact]
    public void Game_scene_reaches_the_home_screen()
    {
        using var h = new DemoHarness().Play();
        Assert.Equal([], h.LogErrors());
        Assert.Equal("Ada", h.HomeText("TopBar/PlayerName"));
        Assert.Equal("100", h.HomeText("InfoCard/coin/Amount"));
        Assert.Equal("10", h.HomeText("InfoCard/gem/Amount"));
        Assert.StartsWith("Content version ", h.HomeText("InfoCard/ContentVersion"));
        Assert.NotNull(h.Find("MainCanvas/SafeArea/Home/Actions/btnShop")!.GetComponent<Button>());
        // the territory game is in this build: its button is on
        Assert.True(h.Find("MainCanvas/SafeArea/Home/Actions/btnTerritory")!.GetComponent<Button>()!.interactable);
        // The null-conditional makes a missing class fail this assert just as a missing function
        // does.
        Assert.NotNull(SDKToolsGather.luaSdkClass?.GetFunction("gm_coin"));
    }

    [Fact]
    public void The_home_screen_shows_the_packaged_contents_own_version_and_the_name_with_no_marks_of_a_harness()
    {
        using var h = new DemoHarness().Play();
        var own = File.ReadAllText(Path.Combine(DemoHarness.ContentDir, "Resources", "ContentVersion.txt")).Trim();
        Assert.Equal("Content version " + own, h.HomeText("InfoCard/ContentVersion"));
        Assert.Equal("Ada", h.HomeText("TopBar/PlayerName"));
        var shown = h.Find("MainCanvas/SafeArea/Home")!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        // Searches every label under Home, so a placeholder version or the device id is caught
        // wherever it might be shown.
        Assert.DoesNotContain(shown, t => t.Contains("0.0.0.0") || t.Contains(SDKToolsGather.GetUniqueId()));
    }

    [Fact]
    public void Network_time_shows_once_the_clock_runs()
    {
        using var h = new DemoHarness();
        SDKToolsGather.serverTimeCN = 1_709_280_005; // 2024-03-01 08:00:05 UTC
        // The same moment as above in UTC+8, hence hour 16 for 08:00. The key "mouth" is spelled
        // as it is passed on.
        SDKToolsGather.SetServerTime(new Dictionary<string, int> { ["year"] = 2024, ["mouth"] = 3, ["day"] = 1, ["hour"] = 16, ["min"] = 0, ["sec"] = 5 });
        h.Play(frames: 40);
        // The last digit is left open because the clock runs during the 40 frames: starting at
        // second 5, anything up to 09 passes.
        Assert.StartsWith("2024-03-01 16:00:0", h.HomeText("InfoCard/Clock"));
    }

    [Fact]
    public void Landscape_lays_the_actions_beside_the_cards()
    {
        using var h = new DemoHarness(DeviceProfile.Landscape).Play();
        Assert.Equal([], h.LogErrors());
        var actions = (RectTransform)h.Find("MainCanvas/SafeArea/Home/Actions")!.transform;
        var cards = (RectTransform)h.Find("MainCanvas/SafeArea/Home/Characters")!.transform;
        // Anchors are fractions of the parent's width, so the columns are checked without
        // depending on pixel sizes.
        Assert.True(actions.anchorMin.x >= 0.4f, "actions should take the right-hand column");
        Assert.True(cards.anchorMax.x <= 0.5f, "cards should take the left-hand column");
    }

    [Fact]
    public void Rewarded_video_coins_survive_a_restart_in_the_encrypted_save()
    {
        var data = Directory.CreateTempSubdirectory("demo").FullName;
        // The block disposes this harness before the save is read and a second game starts on the
        // same folder.
        using (var h = new DemoHarness(dataFolder: data).Play())
        {
            Assert.True(h.Click("btnVideo"));
            h.T.Steps(160, 0.05); // the simulated video plays for a few seconds
            Assert.Equal("150", h.HomeText("InfoCard/coin/Amount"));
            Assert.Equal("Thanks for watching! +50 coins", h.HomeText("Toast"));
        }
        // Single fails on no match and on several. The trailing * also matches a kept
        // "playerinfo.save.unparsed", so a save set aside as unreadable would fail the test here.
        var file = Directory.GetFiles(data, "*playerinfo.save*", SearchOption.AllDirectories).Single();
        Assert.DoesNotContain("coin", Encoding.UTF8.GetString(File.ReadAllBytes(file)));

        using var again = new DemoHarness(dataFolder: data).Play();
        Assert.Equal("150", again.HomeText("InfoCard/coin/Amount"));
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_save_that_is_not_the_games_JSON_is_kept_before_the_game_starts_afresh()
    {
        var data = Directory.CreateTempSubdirectory("demo").FullName;
        var broken = "{\"coin\": 9000, \"gem\"";
        using (var h = new DemoHarness(dataFolder: data))
        {
            // With no frames run, the broken save is in place before the next harness plays the
            // game. Writing it through WriteFileE means the file itself can be read back and just
            // the JSON inside is cut short.
            h.Play(frames: 0);
            h.Resources.WriteFileE("playerinfo.save", broken);
        }
        using (var h = new DemoHarness(dataFolder: data).Play())
        {
            // Neither the broken text's 9000 nor part of it is taken over: the player has a new
            // player's 100 coins.
            Assert.Equal("100", h.HomeText("InfoCard/coin/Amount"));
            Assert.True(h.Click("btnVideo"));
            h.T.Steps(160, 0.05); // a save is written afresh
            // Checked after a new save has been written, so the kept copy must have survived that
            // write.
            Assert.Equal(broken, h.Resources.ReadFileE("playerinfo.save.unparsed"));
        }
        // A third start must load the new save: 100 coins plus the video's 50.
        using (var h = new DemoHarness(dataFolder: data).Play())
            Assert.Equal("150", h.HomeText("InfoCard/coin/Amount"));
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_save_that_is_not_the_games_JSON_is_kept_as_the_files_own_bytes_and_logged()
    {
        var data = Directory.CreateTempSubdirectory("demo").FullName;
        using (var h = new DemoHarness(dataFolder: data))
        {
            h.Play(frames: 0);
            h.Resources.WriteFileE("playerinfo.save", "[1, 2");
        }
        var file = Directory.GetFiles(data, "*playerinfo.save", SearchOption.AllDirectories).Single();
        // Read before the next start, which sets the file aside and may write a new one under its
        // name.
        var bytes = File.ReadAllBytes(file);
        using (var h = new DemoHarness(dataFolder: data).Play())
        {
            Assert.Equal("100", h.HomeText("InfoCard/coin/Amount"));
            var kept = Directory.GetFiles(data, "*playerinfo.save.unparsed", SearchOption.AllDirectories).Single();
            // Compares raw bytes rather than ReadFileE's text, so a copy that was decoded and
            // written again with other bytes would fail.
            Assert.Equal(bytes, File.ReadAllBytes(kept));
            Assert.True(h.T.Logged(StoryHost.Platform.Core.Log.LogType.Error, "the save is not the game's JSON"));
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void Purchase_grants_the_products_gems()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("btnShop"));
        h.T.Steps(3);
        Assert.Equal("$0.99", h.Find("MainCanvas/SafeArea/Shop/Card/product1/buy1/Price")!.GetComponent<Text>()!.text);
        Assert.True(h.Click("buy2"));
        h.T.Steps(40, 0.05);
        // The second product adds 320 gems to the starting 10.
        Assert.Equal("330", h.HomeText("InfoCard/gem/Amount"));
        Assert.Null(h.Find("MainCanvas/SafeArea/Shop"));
    }

    /// <summary>
    /// An accepted code adds its reward to the starting amounts, 100 + 500 coins and 10 + 20 gems,
    /// while a refused one leaves them as they were. Both answers must read the same in the toast
    /// and in the dialog.
    /// </summary>
    [Theory]
    [InlineData("starlit", "600", "30", "Code accepted: +500 Coins, +20 Gems")]
    [InlineData("nope", "100", "10", "That code was not accepted")]
    public void Redeem_code_answer_shows_in_the_dialog_and_on_the_home_screen(string typed, string coins, string gems, string said)
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("btnRedeem"));
        h.Eval($"App.Panels.type('{typed}')");
        Assert.True(h.Click("btnRedeemGo"));
        h.T.Steps(10);
        Assert.Equal(coins, h.HomeText("InfoCard/coin/Amount"));
        Assert.Equal(gems, h.HomeText("InfoCard/gem/Amount"));
        Assert.Equal(said, h.HomeText("Toast"));
        Assert.Equal(said, RedeemResult(h));
    }

    [Fact]
    public void Redeem_dialog_answers_an_empty_code_and_a_used_one_itself_and_Return_sends()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("btnRedeem"));
        Assert.True(h.Click("btnRedeemGo"));
        // A single frame is enough here, whereas a code that is sent gets ten.
        h.T.Step();
        Assert.Equal("Type a code first", RedeemResult(h));

        // The \r stands for Return and sends the code without a click on the button.
        h.Input.Type("STARLIT\r");
        h.T.Steps(10);
        Assert.Equal("600", h.HomeText("InfoCard/coin/Amount"));
        var field = h.Find("MainCanvas/SafeArea/Redeem")!.GetComponentInChildren<InputField>()!;
        Assert.Equal(("", true), (field.text, field.isFocused)); // ready for the next code

        // The same code in small letters must count as used, and the coins must stay at 600
        // instead of reaching 1100.
        h.Input.Type("starlit\r");
        h.T.Steps(10);
        Assert.Equal("You have already used this code", RedeemResult(h));
        Assert.Equal("600", h.HomeText("InfoCard/coin/Amount"));
    }

    [Fact]
    public void Escape_closes_the_open_dialog()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("btnShop"));
        h.T.Step();
        // The key is held for one frame and released for the next, as a short press would be.
        h.Input.HoldKey(KeyCode.Escape);
        h.T.Step();
        h.Input.ReleaseKey(KeyCode.Escape);
        h.T.Step();
        Assert.Null(h.Find("MainCanvas/SafeArea/Shop"));
        // Escape must close the dialog alone and leave the home screen beneath it.
        Assert.NotNull(h.Find("MainCanvas/SafeArea/Home"));
    }

    /// <summary>
    /// Needs the redeem dialog to be open; otherwise Find gives null and the read throws.
    /// </summary>
    private static string RedeemResult(DemoHarness h) => h.Find("MainCanvas/SafeArea/Redeem/Card/Result")!.GetComponent<Text>()!.text;

    [Fact]
    public void Redeem_field_takes_the_keyboard_in_capitals()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("btnRedeem"));
        var field = h.Find("MainCanvas/SafeArea/Redeem")!.GetComponentInChildren<InputField>()!;
        Assert.True(field.isFocused);
        Assert.True(field.placeholder!.enabled);

        // The field drops the hyphen and the backtick and raises the letters, so STARLIT remains.
        h.Input.Type("star-lit`");
        h.T.Step();
        Assert.Equal("STARLIT", field.textComponent!.text);
        Assert.False(field.placeholder.enabled);
        // An x followed by a backspace leaves the text unchanged, which the accepted code below
        // confirms.
        h.Input.Type("x\b");
        h.T.Step();
        Assert.True(h.Click("btnRedeemGo"));
        h.T.Steps(10);
        Assert.Equal("600", h.HomeText("InfoCard/coin/Amount"));
        Assert.Empty(h.LogErrors());
    }

    [Fact]
    public void Language_switch_rebuilds_in_Chinese_and_is_kept()
    {
        var data = Directory.CreateTempSubdirectory("demo").FullName;
        using (var h = new DemoHarness(dataFolder: data).Play())
        {
            Assert.Equal("Welcome, Ada!", h.HomeText("Toast")); // a new player
            Assert.True(h.Click("btnLanguage"));
            h.T.Step();
            Assert.Equal("网络时间", h.HomeText("InfoCard/ClockTitle"));
            // The button names the language it would switch to, so it reads EN while the game is
            // in Chinese.
            Assert.Equal("EN", h.HomeText("TopBar/btnLanguage/Label"));
            Assert.Equal("欢迎你，Ada！", h.HomeText("Toast")); // the line on screen follows the switch
        }
        using var again = new DemoHarness(dataFolder: data).Play();
        Assert.Equal("网络时间", again.HomeText("InfoCard/ClockTitle"));
        // The greeting for a returning player, which shows that the save was found along with the
        // language.
        Assert.Equal("欢迎回来，Ada！", again.HomeText("Toast"));
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Amounts are set, not added: gm_coin_9999 gives 9999 and not 10099, and zero is accepted. In
    /// gm_frag_3x5 the first number picks the character and the second the fragments, so char3
    /// shows 5/12.
    /// </summary>
    [Theory]
    [InlineData("gm_coin_9999", "InfoCard/coin/Amount", "9999")]
    [InlineData("gm_gem_0", "InfoCard/gem/Amount", "0")]
    [InlineData("gm_unlock_2", "Characters/Row/Content/Page1/char2/Status", "Letters 1/3")]
    [InlineData("gm_msgs_3", "Characters/Row/Content/Page1/char3/Status", "Letters 3/3")]
    [InlineData("gm_frag_3x5", "Characters/Row/Content/Page1/char3/Fragments", "Fragments 5/12")]
    [InlineData("gm_lang_zh", "InfoCard/ClockTitle", "网络时间")]
    public void Game_master_commands_reach_the_scripts(string command, string label, string expected)
    {
        using var h = new DemoHarness().Play();
        SDKToolsGather.CallLuaCmd(command);
        h.T.Step();
        Assert.Equal(expected, h.HomeText(label));
        Assert.Equal([], h.LogErrors());
    }
}
