using System.Text;
using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Tests.Resources;

namespace StoryHost.Tests.Script;

public class SystemSurfaceTests : IDisposable
{
    readonly ResourceHarness _h = new();
    readonly ResourceManager _rm;

    public SystemSurfaceTests()
    {
        ScriptHost.UseResourceManager();
        _rm = _h.Create((path, _) => path == "Lua/panel.lua" ? Encoding.UTF8.GetBytes("function awake() woke = self.name end") : null);
        _rm.StartManager();
    }

    public void Dispose() => _h.Dispose();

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
        Assert.Equal(7, r.Length);
    }

    [Fact]
    public void SystemLanguageComesBackAsAnEnumValue()
    {
        var r = Run("local l = native.SysLanguage.GetSystemLanguage() return l == native.SysLanguage.GetSystemLanguage_STCN(), type(tostring(l))");
        Assert.Equal(new object?[] { true, "string" }, r);
    }
}
