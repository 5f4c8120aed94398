/*
 * Exercises LuaEnv without the engine: running chunks in a table of their own, passing text and
 * errors between C# and Lua, finding modules for require, and releasing handles. Each test makes
 * and disposes its own environment, so globals, loaders and cached modules don't leak from one to
 * the next. A require is answered by builtins first and then by the loaders in the order they were
 * added. Failures inside Lua, or in C# code called from it, reach the test as LuaScriptException.
 */
using System.Text;
using StoryHost.Script;

namespace StoryHost.Tests.Script;

public class LuaEnvTests
{
    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void ChunkInItsOwnTableReadsGlobalsAndKeepsItsDefinitions()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        env.DoString("shared = 'global'");
        var table = env.NewTable();
        var meta = env.NewTable();
        // With globals behind __index, a name missing from the table is read from them, while
        // assignments stay in the table. That is why "mine" and "update" are absent from the
        // globals below.
        meta.Set("__index", env.Global);
        table.SetMetaTable(meta);

        env.DoString("mine = shared .. '!'; function update() return mine end", "mod.lua.txt", table);

        Assert.Equal("global!", table.Get("mine"));
        Assert.Null(env.Global.Get("mine"));
        Assert.Null(env.Global.Get("update"));
        // The function keeps the table it was defined in, so it finds "mine" although it is called
        // from outside the chunk.
        Assert.Equal(new object?[] { "global!" }, table.GetFunction("update")!.Call());
        Assert.Null(table.GetAction("missing"));
        table.Set("notFunction", 3);
        // A value that isn't a function is treated like a missing one: the result is null and
        // nothing is thrown.
        Assert.Null(table.GetAction("notFunction"));
    }

    [Fact]
    public void TextCrossesAsUtf8BothWays()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        env.Global.Set("greeting", "你好");
        var r = env.DoString("return #greeting, greeting .. '世界', native.Counter.Utf8('你好')");
        // Lua counts bytes, and the two characters of the greeting take three each in UTF-8, hence
        // 6. The 2 that comes back from Utf8 matches the string's length in C#.
        Assert.Equal(new object?[] { 6L, "你好世界", "你好·2" }, r);
    }

    [Fact]
    public void RuntimeErrorCarriesMessageAndTracebackAndEnvStaysUsable()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        // The calls are plain statements and not "return inner()". A tail call would drop its
        // caller's frame, and "outer" would be missing from the traceback.
        var e = Assert.Throws<LuaScriptException>(() => env.DoString(
            "local function inner() error('broken here') end\nlocal function outer() inner() end\nouter()", "Boot.lua.txt"));
        Assert.Contains("Boot.lua.txt\"]:1: broken here", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Contains("in local 'outer'", e.Message);

        var syntax = Assert.Throws<LuaScriptException>(() => env.DoString("return +", "bad"));
        Assert.Contains("[string \"bad\"]:1:", syntax.Message);

        // Neither the runtime error nor the syntax error may leave the environment in a state that
        // breaks later chunks.
        Assert.Equal(new object?[] { 2L }, env.DoString("return 1 + 1"));
    }

    [Fact]
    public void RequireAsksTheLoaderWithTheNameAsGivenOnceAndCaches()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        var asked = new List<string>();
        var modules = new Dictionary<string, string>
        {
            ["Misc/SDKTools"] = "return { kind = 'sdk' }",
            ["ui.main"] = "count = (count or 0) + 1; return { kind = 'ui', n = count }",
        };
        env.AddLoader((ref string path) =>
        {
            asked.Add(path);
            return modules.TryGetValue(path, out var s) ? Text(s) : null;
        });

        var r = env.DoString("return require('Misc/SDKTools').kind, require('ui.main').kind, require('ui.main').n");

        Assert.Equal(new object?[] { "sdk", "ui", 1L }, r);
        // The dot in "ui.main" isn't turned into a slash. The second require of that name is
        // served from the cache, so the loader isn't asked again and n stays 1.
        Assert.Equal(["Misc/SDKTools", "ui.main"], asked);
    }

    [Fact]
    public void LoadersAreAskedInOrderAndTheFirstAnswerWins()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        env.AddLoader((ref string path) => path == "a" ? Text("return 'first'") : null);
        env.AddLoader((ref string path) => Text("return 'second:" + path + "'"));
        // The second loader would answer for "a" as well, so "first" proves the order. The
        // parentheses cut each require to one value, since Lua 5.4's require also returns the
        // loader data.
        Assert.Equal(new object?[] { "first", "second:b" }, env.DoString("return (require('a')), (require('b'))"));
    }

    [Fact]
    public void MissingModuleAndBrokenModuleFailInTheCaller()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        // One loader covers three failures: text that doesn't compile, an exception thrown in C#,
        // and null for a module it doesn't have.
        env.AddLoader((ref string path) => path == "broken" ? Text("return +") : path == "throws" ? throw new IOException("disk gone") : null);

        var missing = Assert.Throws<LuaScriptException>(() => env.DoString("require('nowhere')"));
        Assert.Contains("module 'nowhere' not found", missing.Message);
        var broken = Assert.Throws<LuaScriptException>(() => env.DoString("require('broken')"));
        Assert.Contains("error loading module 'broken'", broken.Message);
        Assert.Contains("broken.lua.txt:1:", broken.Message);
        var throws = Assert.Throws<LuaScriptException>(() => env.DoString("require('throws')"));
        Assert.Contains("disk gone", throws.Message);

        // A failed require is an ordinary Lua error, so a script can catch it with pcall.
        Assert.Equal(new object?[] { false }, env.DoString("return (pcall(require, 'nowhere'))"));
    }

    [Fact]
    public void ModuleErrorsNameTheModuleFileInTheTraceback()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        env.AddLoader((ref string path) => Text("local M = {}\nfunction M.go() error('inside') end\nreturn M"));
        var e = Assert.Throws<LuaScriptException>(() => env.DoString("require('Misc/Thing').go()"));
        // The chunk name is the module name plus ".lua.txt", and the 2 is the line on which go is
        // defined.
        Assert.Contains("Misc/Thing.lua.txt:2: inside", e.Message);
    }

    [Fact]
    public void BuiltinModulesComeBeforeLoadersAndTheirErrorsStayInLua()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        var asked = new List<string>();
        env.AddLoader((ref string path) => { asked.Add(path); return null; });
        // The opener works on the raw Lua stack. Each SetField(-2, ...) pops the value on top and
        // stores it in the table below, so the table is on top at the end, and the returned 1
        // hands it to require as the one result.
        env.AddBuiltin("proto.buffer", L =>
        {
            var lua = KeraLua.Lua.FromIntPtr(L);
            lua.NewTable();
            lua.PushString("buffer");
            lua.SetField(-2, "name");
            // PushFunction turns the exception into a Lua error, which is why the pcall below sees
            // false and the message.
            env.PushFunction(L, s => throw new FormatException("bad wire data"));
            lua.SetField(-2, "decode");
            return 1;
        });
        env.AddBuiltin("proto.bad", _ => throw new InvalidOperationException("opener failed"));

        Assert.Equal(new object?[] { "buffer" }, env.DoString("return require('proto.buffer').name"));
        var decode = env.DoString("local ok, err = pcall(require('proto.buffer').decode, 'x') return ok, err");
        Assert.Equal(false, decode[0]);
        Assert.Contains("bad wire data", (string)decode[1]!);
        var e = Assert.Throws<LuaScriptException>(() => env.DoString("require('proto.bad')"));
        Assert.Contains("opener failed", e.Message);
        // Builtins answered both names, the failing one included, so the loader was not asked.
        Assert.Empty(asked);
    }

    [Fact]
    public void TickCollectsHandlesScriptsNoLongerHold()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        env.DoString("keep = {} for i = 1, 1000 do keep[i] = native.Counter(i) end");
        Assert.True(env.Binding.Pool.Count >= 1000);
        // Drops the scripts' references and lets Lua collect them. The pool entries may go over
        // the ticks that follow, so the count is read after ten of them, and a few leftovers are
        // allowed.
        env.DoString("keep = nil collectgarbage('collect')");
        for (int i = 0; i < 10; i++) env.Tick();
        Assert.True(env.Binding.Pool.Count < 10, $"{env.Binding.Pool.Count} handles left");
    }
}
