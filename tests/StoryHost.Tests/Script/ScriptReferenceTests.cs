/*
 * Checks that the generated script reference (Markdown pages, native.lua annotations and module
 * files) agrees with what scripts can reach. Most tests build it from the game's
 * GameSurface.Config or the small Fixtures config, write it to a temporary folder and read the
 * files back. Reachable takes the expected names from the binding registry, while PageNames and
 * Annotated parse the written text with the generated regexes, so a change in the output's layout
 * needs a matching change in those patterns. Other tests compare with a live LuaEnv or run the api
 * command through CliHarness.
 */
using System.Text.RegularExpressions;
using StoryHost.Host;
using StoryHost.Script;
using StoryHost.Script.Proto;
using StoryHost.Script.Reference;
using StoryHost.Tests.Cli;
using StoryHost.Tests.Content;
using static StoryHost.Tests.Script.BindingFixtures;

namespace StoryHost.Tests.Script;

public partial class ScriptReferenceTests
{
    /// <summary>
    /// Gives a new config on each call, so a test can alter one, as by removing an exposed type,
    /// and leave the others as they were. Counter.Blocked is on every blacklist and the caller's
    /// pairs come after it. Special's member list names its constructor and Extra.
    /// </summary>
    static GenConfig Fixtures(params (Type, string)[] blackList) => new()
    {
        Exposed = [typeof(Counter), typeof(Special), typeof(Point), typeof(Mode)],
        Callbacks = [typeof(Action), typeof(Action<string>), typeof(Action<int>), typeof(Func<double, double, double>), typeof(Formatter)],
        BlackList = [(typeof(Counter), nameof(Counter.Blocked)), .. blackList],
        Members = { [typeof(Special)] = [".ctor", nameof(Special.Extra)] },
    };

    /// <summary>Every name a script can index on the class table or an object of the class, as the binding has it.</summary>
    static SortedSet<string> Reachable(GenConfig config, string className)
    {
        // The set merges the nine binding tables, so a property with both a getter and a setter
        // counts once. Ordinal comparison keeps names apart that differ only in case. A class the
        // registry lacks fails here with a null reference.
        var b = config.Registry.ForName(className)!;
        return new(b.Getters.Keys.Concat(b.Setters.Keys).Concat(b.StaticGetters.Keys).Concat(b.StaticSetters.Keys)
            .Concat(b.Methods.Keys).Concat(b.StaticMethods.Keys).Concat(b.Events.Keys).Concat(b.StaticEvents.Keys).Concat(b.Constants.Keys), StringComparer.Ordinal);
    }

    /// <summary>
    /// A name counts when it stands in backquotes as a third-level heading or in the first cell of
    /// a table row: the row for Doubled gives Doubled, while a signature line starting with a
    /// hyphen gives nothing. A missing page throws, which fails the test.
    /// </summary>
    static SortedSet<string> PageNames(string dir, string className) =>
        new(PageName().Matches(File.ReadAllText(Path.Combine(dir, "classes", className + ".md"))).Select(m => m.Groups[1].Value), StringComparer.Ordinal);

    /// <summary>The annotation blocks of native.lua by class, with the names each declares.</summary>
    static Dictionary<string, SortedSet<string>> Annotated(string dir)
    {
        // Reads the file top to bottom, with current and name standing for the latest class or
        // enum line. Lines before the first such line are skipped, since there is no set to add
        // them to.
        var classes = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        SortedSet<string>? current = null;
        string? name = null;
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "lua", "native.lua")))
        {
            // One new set goes both into the dictionary and into current, so later additions show
            // up under the class. A second block for the same class would replace the first one's
            // names. A function line counts only when its class equals name, so one declared under
            // another class's block shows up as missing.
            if (ClassLine().Match(line) is { Success: true } c) classes[name = c.Groups[1].Value] = current = new(StringComparer.Ordinal);
            else if (current == null) continue;
            else if (FieldLine().Match(line) is { Success: true } f) current.Add(f.Groups[1].Value);
            else if (FunctionLine().Match(line) is { Success: true } fn && fn.Groups[1].Value == name) current.Add(fn.Groups[2].Value);
            else if (EnumValueLine().Match(line) is { Success: true } v) current.Add(v.Groups[1].Value);
        }
        return classes;
    }

    /// <summary>
    /// Multiline lets ^ match at each line, because this pattern runs over a whole page at once;
    /// the patterns below are given single lines and do without it.
    /// </summary>
    [GeneratedRegex(@"^(?:### |\| )`(\w+)`", RegexOptions.Multiline)]
    private static partial Regex PageName();

    /// <summary>
    /// Classes and enums are taken alike. The pattern has no end anchor, so whatever follows the
    /// name on the line is ignored.
    /// </summary>
    [GeneratedRegex(@"^---@(?:class|enum) native\.(\w+)")]
    private static partial Regex ClassLine();

    [GeneratedRegex(@"^---@field (\w+) ")]
    private static partial Regex FieldLine();

    /// <summary>
    /// Group 1 is the class and group 2 the member. Both separators are accepted: the dot of
    /// native.Counter.Join and the colon of native.Counter:Describe.
    /// </summary>
    [GeneratedRegex(@"^function native\.(\w+)[.:](\w+)\(")]
    private static partial Regex FunctionLine();

    /// <summary>
    /// Matches just a line with two spaces of indent, a whole number and a closing comma, as in "
    /// Auto = 5,"; a minus sign is allowed.
    /// </summary>
    [GeneratedRegex(@"^  (\w+) = -?\d+,$")]
    private static partial Regex EnumValueLine();

    /// <summary>
    /// Compares in both directions: the classes with a page and those annotated must equal the
    /// exposed ones, and then each class's member names must equal the binding's. Each Lua file is
    /// passed as a literal to load, which compiles it without running it; the chunk returns true or
    /// the compile error, so a failing assertion shows the reason.
    /// </summary>
    [Fact]
    public void EveryClassAndMemberOfTheGameSurfaceIsInThePagesAndAnnotationsAndNothingElse()
    {
        using var dir = new TempFolder();
        // Handing over ProtoModules.AddTo brings the proto modules into the reference; the checks
        // on Modules and on the module files further down depend on it.
        var reference = ScriptReference.Build(GameSurface.Config, ProtoModules.AddTo);
        reference.WriteTo(dir.Path);
        var names = GameSurface.Config.Exposed.Select(TypeRegistry.ScriptName).ToHashSet();
        var annotated = Annotated(dir.Path);
        // Both sides are sorted because neither the hash set nor the directory listing promises an
        // order.
        Assert.Equal(names.Order(), Directory.GetFiles(dir["classes"]).Select(Path.GetFileNameWithoutExtension).Order()!);
        Assert.Equal(names.Order(), annotated.Keys.Order());
        foreach (var name in names)
        {
            var reachable = Reachable(GameSurface.Config, name);
            // SetEquals with Diff as the message names just the members that differ, where
            // comparing the whole sets would print long lists.
            Assert.True(reachable.SetEquals(PageNames(dir.Path, name)), $"page of {name}: {Diff(reachable, PageNames(dir.Path, name))}");
            Assert.True(reachable.SetEquals(annotated[name]), $"annotations of {name}: {Diff(reachable, annotated[name])}");
        }
        // every annotation file is Lua that compiles
        using (var env = new LuaEnv(new GenConfig()))
            foreach (var file in Directory.GetFiles(dir["lua"], "*.lua", SearchOption.AllDirectories))
                Assert.Equal([true], env.DoString("local f, e = load(" + LuaTypeNames.Literal(File.ReadAllText(file)) + ") return f ~= nil or e"));
        // the built-in modules as require gives them, each in the file require would find
        Assert.Equal(["proto", "proto.buffer", "proto.conv", "proto.io", "proto.slice", "protoc"], reference.Modules.Select(m => m.Name));
        Assert.Contains("function M.write(...) end", File.ReadAllText(dir["lua/proto/io.lua"]));
        Assert.Contains("| `decode` | function |", File.ReadAllText(dir["modules/proto.md"]));
    }

    /// <summary>
    /// Turns each listed static function and value into one Lua test and runs them all as a single
    /// chunk in a real environment. The chunk returns the names that were nil, joined by commas, so
    /// an empty string means that all were reached.
    /// </summary>
    [Fact]
    public void TheStaticFunctionsAndValuesItListsAreWhatALiveEnvironmentReaches()
    {
        var reference = ScriptReference.Build(GameSurface.Config);
        // Functions and values are never nil when reachable (a field may hold nil, so fields are left to the test above).
        var listed = reference.Classes.SelectMany(c => c.Methods.Where(m => m.IsStatic).Select(m => (c.Name, m.Name))
            .Concat(c.Values.Select(v => (c.Name, v.Name)))).ToList();
        // Guards against passing for nothing: with an empty list the chunk would have no tests in
        // it and still return an empty string.
        Assert.True(listed.Count > 100, $"only {listed.Count} static functions and values");
        // For a class Mode with the value Auto the generated line would read: if native.Mode.Auto
        // == nil then missing[#missing + 1] = 'Mode.Auto' end.
        var chunk = "local missing = {}\n"
            + string.Concat(listed.Select(p => $"if native.{p.Item1}.{p.Item2} == nil then missing[#missing + 1] = '{p.Item1}.{p.Item2}' end\n"))
            + "return table.concat(missing, ', ')";
        using var env = new LuaEnv(GameSurface.Config);
        Assert.Equal("", env.DoString(chunk)[0]);
        // A class that is not exposed reads as nil instead of raising an error. Counter is exposed
        // by Fixtures but not by the game's config.
        Assert.Equal([null, null], env.DoString("return native.Engine, native.Counter"));
    }

    /// <summary>
    /// Lists the names found in just one of the sets, first those of a, then those of b: {A, B} and
    /// {B, C} give "A, C". It does not say which side lacks a name.
    /// </summary>
    static string Diff(SortedSet<string> a, SortedSet<string> b) => string.Join(", ", a.Except(b).Concat(b.Except(a)));

    /// <summary>
    /// Writes twice into the same folder, first the full fixtures and then a narrower config, so
    /// the second WriteTo has to remove what the first one left.
    /// </summary>
    [Fact]
    public void AMemberOrAClassMadeUnreachableLeavesThePagesAndTheAnnotations()
    {
        using var dir = new TempFolder();
        var config = Fixtures();
        ScriptReference.Build(config).WriteTo(dir.Path);
        // events, static events, constants, enum values, fields and properties of every kind
        foreach (var name in new[] { "Counter", "Special", "Point", "Mode" })
        {
            Assert.Equal(Reachable(config, name), PageNames(dir.Path, name));
            Assert.Equal(Reachable(config, name), Annotated(dir.Path)[name]);
        }
        // Greet has to be present here, or its absence after the second write would prove nothing.
        Assert.Contains("Greet", PageNames(dir.Path, "Counter"));
        Assert.Contains("Greet", Annotated(dir.Path)["Counter"]);
        Assert.DoesNotContain("Blocked", PageNames(dir.Path, "Counter"));
        // Except leaves only Extra, so whatever else Special's page lists is on Counter's page
        // too.
        Assert.Equal(["Extra"], PageNames(dir.Path, "Special").Except(PageNames(dir.Path, "Counter")));

        // The two ways to hide something are both tried: Greet goes through the blacklist and
        // Point by leaving Exposed.
        var narrower = Fixtures((typeof(Counter), nameof(Counter.Greet)));
        narrower.Exposed.Remove(typeof(Point));
        ScriptReference.Build(narrower).WriteTo(dir.Path);
        Assert.DoesNotContain("Greet", PageNames(dir.Path, "Counter"));
        Assert.DoesNotContain("Greet", Annotated(dir.Path)["Counter"]);
        Assert.False(File.Exists(dir["classes/Point.md"]), "the page of a class no longer exposed stays");
        Assert.DoesNotContain("Point", Annotated(dir.Path).Keys);
        // The index has to drop the class as well, since its page is gone.
        Assert.DoesNotContain("native.Point", File.ReadAllText(dir["index.md"]));
    }

    /// <summary>
    /// Compares literal lines of the output, so a deliberate change of format has to be repeated
    /// here. The page and native.lua are checked apart because each writes the same member in its
    /// own notation.
    /// </summary>
    [Fact]
    public void SignaturesShowOverloadsDefaultsAccessValuesCallbacksAndSummaries()
    {
        using var dir = new TempFolder();
        ScriptReference.Build(Fixtures()).WriteTo(dir.Path);
        var page = File.ReadAllText(dir["classes/Counter.md"]);
        var lua = File.ReadAllText(dir["lua/native.lua"]);

        Assert.Contains("- `counter:Greet(name: string, greeting?: string = \"hello\", times?: integer = 1)` → string", page);
        Assert.Contains("- `native.Counter.Join(sep: string, ...: string)` → string", page);
        Assert.Contains("| `Doubled` | integer | read-only |", page);
        Assert.Contains("| `Mode` | [native.Mode](Mode.md) | read, write |", page);
        Assert.Contains("`counter.Changed:Add(fn)` and `counter.Changed:Remove(fn)`, fn: `fun(obj: integer)`", page);
        Assert.Contains("- `native.Counter.Combine(f: fun(arg1: number, arg2: number): number, a: number, b: number)` → number", page);
        // Auto is 5 although it comes third, after 0 and 1, so this shows that the enum's own
        // number is written and not its position.
        Assert.Contains("| `Auto` | 5 |", File.ReadAllText(dir["classes/Mode.md"]));

        // Counts the overload lines that belong to Describe. The lookahead lets only further
        // overload lines stand between a counted line and the function, so overloads of other
        // functions are left out. Each counted one takes self and one more argument and returns a
        // string.
        Assert.Equal(5, Regex.Matches(lua, @"---@overload fun\(self: native\.Counter, \w+: [^)]*\): string\r?\n(?=(---@overload.*\r?\n)*function native\.Counter:Describe\()").Count);
        Assert.Contains("---@param greeting? string", lua);
        Assert.Contains("---@field Doubled integer (read-only)", lua);
        Assert.Contains("---@operator add(native.Point): native.Point", lua);
        Assert.Contains("---@overload fun(x: number, y: number): native.Point", lua);
        Assert.Matches(@"---@enum native\.Mode\r?\nnative\.Mode = \{\r?\n  Off = 0,\r?\n  On = 1,\r?\n  Auto = 5,", lua);
        Assert.Contains("- `fun(n: integer, s: string): string`", File.ReadAllText(dir["index.md"]));
    }

    [Fact]
    public void A_class_with_a_components_picture_shows_it_on_its_page_and_other_pictures_stay_out()
    {
        using var dir = new TempFolder();
        using var pictures = new TempFolder();
        // The hyphens separate class names: the first file belongs to both Point and Counter, the
        // second names no exposed class, and Pointer merely begins like Point. Three bytes do as a
        // picture because the test looks at names and links, not at the image.
        foreach (var name in new[] { "components-Point-Counter.png", "components-recipes-en.png", "components-Pointer.png" })
            File.WriteAllBytes(pictures[name], [1, 2, 3]);
        ScriptReference.Build(Fixtures()).WriteTo(dir.Path, pictures.Path);
        foreach (var c in new[] { "Counter", "Point" })
            Assert.Contains("![" + c + " in the components room](../pictures/components-Point-Counter.png)", File.ReadAllText(dir[$"classes/{c}.md"]));
        Assert.DoesNotContain("pictures/", File.ReadAllText(dir["classes/Mode.md"]));
        Assert.Equal(["components-Point-Counter.png"], Directory.GetFiles(dir["pictures"]).Select(Path.GetFileName));

        ScriptReference.Build(Fixtures()).WriteTo(dir.Path); // without pictures: none are left from before
        Assert.False(Directory.Exists(dir["pictures"]));
        Assert.DoesNotContain("pictures/", File.ReadAllText(dir["classes/Counter.md"]));
    }

    [Fact]
    public void SummariesComeFromTheBuildsDocumentationFile()
    {
        using var dir = new TempFolder();
        ScriptReference.Build(GameSurface.Config).WriteTo(dir.Path);
        var page = File.ReadAllText(dir["classes/Transform.md"]);
        // Line endings are made \n first, so that the expected text, which spans a blank line,
        // matches whichever kind the file has.
        Assert.StartsWith("# native.Transform\n\nPosition, rotation and scale of a scene object", page.ReplaceLineEndings("\n"));
        Assert.Contains("### `Find`\n\nFinds a descendant by a \"child/grandchild\" path", page.ReplaceLineEndings("\n"));
        Assert.Contains("---Finds a descendant by a \"child/grandchild\" path", File.ReadAllText(dir["lua/native.lua"]));
        // a member of a generic base is found on its definition
        Assert.Contains("| `Instance` |", File.ReadAllText(dir["classes/ResourceManager.md"]));
    }

    [Fact]
    public void TheApiCommandWritesTheReferenceOrSaysWhyNot()
    {
        using var cli = new CliHarness();
        Assert.Equal(0, cli.Run("api", "--out", cli.PathOf("ref")));
        Assert.Contains("wrote the reference of", cli.Out);
        Assert.True(File.Exists(Path.Combine(cli.PathOf("ref"), "lua", "native.lua")));
        // An existing file where the output folder should go makes the command return 1 and
        // explain itself on Err.
        File.WriteAllText(cli.PathOf("file"), "");
        Assert.Equal(1, cli.Run("api", "--out", cli.PathOf("file")));
        Assert.StartsWith("storyhost api: ", cli.Err);
        Assert.Contains("is a file, not a folder", cli.Err);
    }

    /// <summary>
    /// Checks one direction only: what is live must be annotated. The Lua chunk prints a "module
    /// key" line for each string key, follows __index while it is a table, skips keys that begin
    /// with two underscores, and uses seen to stop if the chain loops.
    /// </summary>
    [Fact]
    public void Every_member_a_script_reaches_on_a_built_in_module_is_annotated()
    {
        using var dir = new TempFolder();
        ScriptReference.Build(GameSurface.Config, ProtoModules.AddTo).WriteTo(dir.Path);
        using var env = new LuaEnv(GameSurface.Config);
        // The modules have to be added before the chunk runs, because it calls require on each of
        // them.
        ProtoModules.AddTo(env);
        // what a script reaches: the module's own keys and those its metatable's __index chain lends it
        var live = env.DoString("""
            local out = {}
            for _, name in ipairs({ "proto", "protoc", "proto.buffer", "proto.slice", "proto.conv", "proto.io" }) do
              local t, seen = require(name), {}
              while type(t) == "table" and not seen[t] do
                seen[t] = true
                for k in pairs(t) do
                  if type(k) == "string" and k:sub(1, 2) ~= "__" then out[#out + 1] = name .. " " .. k end
                end
                local mt = getmetatable(t)
                t = type(mt) == "table" and rawget(mt, "__index") or nil
              end
            end
            return table.concat(out, "\n")
            """)[0] as string;
        // A key can occur both in a module and further along its __index chain, hence Distinct.
        // The filter keeps the lines without a declaration.
        var missing = live!.Split('\n').Distinct().Where(line =>
        {
            // Splits at the first space: "protoc compile" gives the module protoc and the key
            // compile.
            var (module, key) = (line[..line.IndexOf(' ')], line[(line.IndexOf(' ') + 1)..]);
            // Dots become folders, the way require looks for modules: proto.io leads to
            // lua/proto/io.lua.
            var file = dir[Path.Combine(LuaAnnotationsFolder, module.Replace('.', '/') + ".lua")];
            // A function or a plain value at the start of a line counts as declared. The bracket
            // or equals sign after the key stops a longer name from passing for it, as M.newer(
            // would for new.
            return !File.Exists(file) || !Regex.IsMatch(File.ReadAllText(file), $@"^(function M\.{Regex.Escape(key)}\(|M\.{Regex.Escape(key)} = )", RegexOptions.Multiline);
        }).ToList();
        Assert.Empty(missing);
        // Shows that the walk did get to protoc's members, so they are not missing from the
        // comparison unnoticed.
        Assert.Contains("protoc new", live);
        Assert.Contains("protoc compile", live);
    }

    const string LuaAnnotationsFolder = "lua";

    [Theory]
    [InlineData("GameObject:AddComponent", "native.Component", "type")]
    [InlineData("GameObject:GetComponent", "native.Component", "type")]
    [InlineData("Component:GetComponent", "native.Component", "type")]
    [InlineData("Object.Instantiate", "native.Object", "original")]
    public void Methods_that_give_back_what_they_are_handed_are_declared_generically(string method, string bound, string parameter)
    {
        using var dir = new TempFolder();
        ScriptReference.Build(GameSurface.Config).WriteTo(dir.Path);
        var lua = File.ReadAllText(dir["lua/native.lua"]).ReplaceLineEndings("\n");
        var name = Regex.Escape($"function native.{method}(");
        // The parameter and the result share T, so an editor can derive the result's type from the
        // argument. Further parameters may stand between the two, but the return line must come
        // directly before the function.
        Assert.Matches($@"---@generic T : {Regex.Escape(bound)}\n---@param {parameter} T\n(---@param .*\n)*---@return T\n{name}", lua);
        // no declaration of it is left that gives back only the base class
        Assert.DoesNotMatch($@"---@return {Regex.Escape(bound)}\n(---@overload .*\n)*{name}", lua);
    }

    [Fact]
    public void The_language_servers_settings_read_content_files_and_find_the_annotations()
    {
        using var cli = new CliHarness();
        var content = cli.PathOf("mygame");
        Directory.CreateDirectory(content);
        Assert.Equal(0, cli.Run("api", "--out", cli.PathOf("api"), "--content", content));
        using var config = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, ".luarc.json")));
        var root = config.RootElement;
        // The dots belong to the property names: these are flat keys, not nested objects.
        Assert.Equal("lua", root.GetProperty("files.associations").GetProperty("*.lua.txt").GetString());
        Assert.Contains("Lua/?.lua.txt", root.GetProperty("runtime.path").EnumerateArray().Select(e => e.GetString()));
        // The entry is relative to the content folder, where the settings file lies, so it is
        // joined to that folder before looking for native.lua.
        var library = root.GetProperty("workspace.library")[0].GetString()!;
        Assert.False(Path.IsPathRooted(library));
        Assert.True(File.Exists(Path.Combine(content, library, "native.lua")), library);
        Assert.Equal(["native"], root.GetProperty("diagnostics.globals").EnumerateArray().Select(e => e.GetString()));
    }
}
