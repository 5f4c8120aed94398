using StoryHost.Boot;
using StoryHost.DevServer;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Tests.Boot;

/// <summary>The built program boots the demo to its game scene headless, in both SDK modes, fresh and returning.</summary>
[Collection(ProgramFolder.Name)]
public sealed class ProgramStartTests : IDisposable
{
    private const string GameId = "storyhost-test";
    private const string GameKey = "test-key-1234";

    private readonly string _data = Directory.CreateTempSubdirectory("program-start").FullName;
    private readonly string _served = Directory.CreateTempSubdirectory("program-served").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
        try { Directory.Delete(_served, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("device")]
    [InlineData("editor")]
    public void ReachesTheGameSceneOnAFreshAndOnTheSavedDataFolder(string sdk)
    {
        // the time service and, for the editor SDK, the game's server API with the program's game id and key
        var requests = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var server = new DevelopmentServer(_served, 0, requests.Enqueue);
        server.Api = new QuillonApiServer(new QuillonApiOptions { GameId = GameId, GameKey = GameKey, Iv = new BuildSettings().ApiIv });
        server.Start();
        string[] options =
        [
            "--sdk", sdk, "--set", "time_service_base=" + server.BaseUrl, "--set", "api_url=" + server.BaseUrl,
            "--set", "api_game_id=" + GameId, "--set", "api_game_key=" + GameKey,
        ];

        var (code, output) = DemoProgram.RunToGameScene(_data, options);
        Assert.True(code == 0, output);
        Assert.Contains("LoginCallback={\"Code\":200", output);
        if (sdk == "device") Assert.Contains("google登录成功", output);
        else Assert.Contains(requests, r => r.Contains("/api/User/Login")); // no device: the server API signs the player in
        Assert.Contains("Is new player", output);
        Assert.Contains("in scene 'Scenes/GameMain'", output);
        Assert.Contains(requests, r => r.Contains(DevelopmentServer.TimePath));

        // the player comes back with a save the game wrote
        new LocalFiles(new DataFolder(_data), CipherSettings.DefaultKey, () => "nobody", _ => { })
            .WriteFileE(GameStarter.SaveFile, "{\"coin\":321}");
        (code, output) = DemoProgram.RunToGameScene(_data, options);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Is new player", output);
        Assert.Contains("in scene 'Scenes/GameMain'", output);
    }
}
