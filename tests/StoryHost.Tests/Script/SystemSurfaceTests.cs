/*
 * Runs Lua chunks in the environment of a started ResourceManager and checks which members of the
 * system's classes a script can reach; those not listed read as nil. xUnit creates a new instance
 * for each test, so each has its own manager, while the static state of SDKToolsGather outlives it
 * and is reset in Dispose.
 */
using System.Text;
using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Script;

public class SystemSurfaceTests : IDisposable
{
    readonly ResourceHarness _h = new();
    readonly ResourceManager _rm;

    public SystemSurfaceTests()
    {
        // Serves a single script and null for any other path. Its awake copies self.name into
        // woke, which the behaviour test reads back.
        _rm = _h.Create((path, _) => path == "Lua/panel.lua" ? Encoding.UTF8.GetBytes("function awake() woke = self.name end") : null);
        _rm.StartManager();
    }

    public void Dispose()
    {
        StoryHost.Services.SDKToolsGather.ResetState();
        _h.Dispose();
    }

    object?[] Run(string chunk) => _rm.Lua.DoString(chunk);

    [Fact]
    public void ResourceManagerIsReachedThroughItsInstanceWithItsListedMembersOnly()
    {
        var r = Run("""
            local rm = native.ResourceManager.Instance
            return rm == native.ResourceManager.Instance, rm.VersionStr, rm:LuaLoader('panel'), rm:LuaLoader('absent'),
                   rm:GetAsset('Lua/panel.lua.txt') ~= nil, rm.bundles, rm.assetsDic, rm.luaenv, rm.DestroySelf, rm.Startup
            """);
        Assert.Equal(new object?[] { true, "0.0.0.0", "function awake() woke = self.name end", null, true, null, null, null, null, null }, r);
    }

    [Fact]
    public void BehaviourRunsItsModuleFromTheResourceManagerByDefault()
    {
        var go = new GameObject("screen");
        // The object stays inactive until the component has its name, because activation runs the
        // module that the name selects.
        go.SetActive(false);
        var b = go.AddComponent<LuaBehaviour>();
        b.name = "panel";
        go.SetActive(true);
        Assert.Equal("panel", b.ScriptEnv!.Get("woke"));
    }

    [Fact]
    public void ClassesOfTheSystemThatAreNotListedAreInvisible()
    {
        var r = Run("return native.Config, native.ResourceSettings, native.CipherSettings, native.ScriptHost, native.LuaEnv, native.GenConfig, native.Engine");
        Assert.All(r, Assert.Null);
        // Assert.All looks only at the elements that came back; the length shows that each of the
        // seven names was answered.
        Assert.Equal(7, r.Length);
    }

    [Fact]
    public void SharedRecordExposesItsScriptFieldsAndClockOnly()
    {
        // Indexes stay zero-based in Lua, so get_Item(1) gives the second entry, coins.
        StoryHost.Services.SDKToolsGather.SkuDetailInfo = ["gems", "coins"];
        var r = Run("""
            local s = native.SDKToolsGather
            s.curGmId = 'gm7'
            s.SetServerTime({ mouth = 3, day = 9 })
            return s.curGmId, s.GetServerTimeBy('mouth'), s.GetServerTimeBy('day'), s.GetNumberInt('v12x'),
                   s.SkuDetailInfo.Count, s.SkuDetailInfo:get_Item(1), s.cSharpCallLuaList, s.ReadFileE, s.TimeNum, s.luaSdkClass, s.name, s.isGoogleGame
            """);
        // Lua integers arrive as long, hence 3L; an int would not compare equal inside an object
        // array.
        Assert.Equal(new object?[] { "gm7", 3L, 9L, 12L, 2L, "coins", null, null, null, null, null, null }, r);
        Assert.Equal("gm7", StoryHost.Services.SDKToolsGather.curGmId);
    }

    [Fact]
    public void SystemLanguageComesBackAsAnEnumValue()
    {
        var r = Run("local l = native.SysLanguage.GetSystemLanguage() return l == native.SysLanguage.GetSystemLanguage_STCN(), type(tostring(l))");
        Assert.Equal(new object?[] { true, "string" }, r);
    }
}
