/*
 * Checks how Lua's require finds a module, first in the packed bundle and then in the packaged
 * resources. WithBundle writes the scripts, packs them, loads the bundle list and the bundles, and
 * only then starts the manager, whose Lua state the tests run scripts in. The lookup function it
 * hands to the manager records each path asked for, so a test can also tell that no lookup took
 * place.
 */
using StoryHost.Resources;
using StoryHost.Script;

namespace StoryHost.Tests.Content;

public class ScriptLoaderTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    private readonly List<string> _packagedLookups = new();

    public void Dispose() => _h.Dispose();

    private ResourceManager WithBundle(params (string Path, string Text)[] files)
    {
        var content = _h.Dir["content"];
        foreach (var (path, text) in files) ContentFixture.Write(content, path, text);
        new BundlePacker().PackBundle(content, _h.Packaged);
        // Packaged scripts are asked for as "Lua/name.lua", without the ".txt" that the bundled
        // files carry. Null means that there is no such resource.
        var rm = _h.Create((path, type) =>
        {
            _packagedLookups.Add(path);
            return path == "Lua/packaged.lua" || path == "Lua/both.lua" ? System.Text.Encoding.UTF8.GetBytes("return 'packaged'") : null;
        });
        rm.LoadBundleListLocal();
        var finished = false;
        rm.LoadAll(null, () => finished = true);
        // Loading finishes through a callback, so the harness is stepped until it has come.
        // StartManager must wait for that.
        _h.StepUntil(() => finished);
        rm.StartManager();
        return rm;
    }

    [Fact]
    public void ModuleNamesAreUsedAsGivenAndTheBundleWinsOverPackagedResources()
    {
        // A dot in a module name stays a dot: both "ui.main" and "ui/main" exist here, and
        // require('ui.main') has to find the first. "both" exists in the bundle and in the
        // packaged resources, to show which one wins.
        var rm = WithBundle(
            ("Lua/Misc/SDKTools.lua.txt", "return 'sdk tools'"),
            ("Lua/ui.main.lua.txt", "return 'dotted'"),
            ("Lua/ui/main.lua.txt", "return 'nested'"),
            ("Lua/both.lua.txt", "return 'bundle'"));

        Assert.Equal("sdk tools", rm.Lua.DoString("return require('Misc/SDKTools')")[0]);
        Assert.Equal("dotted", rm.Lua.DoString("return require('ui.main')")[0]);
        Assert.Equal("bundle", rm.Lua.DoString("return require('both')")[0]);
        Assert.Equal("packaged", rm.Lua.DoString("return require('packaged')")[0]);
        Assert.Equal("0.0.0.0", rm.VersionStr);
        Assert.Equal(true, rm.Lua.DoString("return type(require('proto').encode) == 'function' and type(require('proto.buffer').new) == 'function'")[0]);
    }

    [Fact]
    public void EmmyCoreFailsWithoutAnyLookupAndMissingModulesRaiseIntoTheScript()
    {
        var rm = WithBundle(("Lua/main.lua.txt", "x = 1"));
        // Starting the manager may already have asked for packaged files, so the list is emptied
        // to count only what the next require does.
        _packagedLookups.Clear();
        // The extra parentheses cut pcall's results down to the first, the success flag.
        Assert.Equal(false, rm.Lua.DoString("return (pcall(require, 'emmy_core'))")[0]);
        Assert.Empty(_packagedLookups);
        var error = Assert.Throws<LuaScriptException>(() => rm.Lua.DoString("require('nowhere')"));
        Assert.Contains("nowhere", error.Message);
        Assert.Equal(1L, Convert.ToInt64(rm.Lua.DoString("require('main') return x")[0]));
    }
}
