namespace StoryHost.Tests.Architecture;

/// <summary>The source folders only point down: each file uses its own row and rows of lower layers, never a row of
/// its own layer or above, and every folder of sources has a row.</summary>
public class LayerTests
{
    /// <summary>Lowest first. Rows may name folders that don't exist yet, so that the table can lead a move.</summary>
    private static readonly LayerTable _layers = new(
        ["Platform/core"],
        ["Platform/assets"],
        ["Platform/input"],
        ["Platform/net"],
        ["Platform/physics2d"],
        ["Platform/render"],
        ["Platform/ui"],
        ["Platform/media"],
        ["Platform/tween"],
        ["Platform/device", "Platform/crash"],
        ["Device"],
        ["StoryHost/settings"],
        ["StoryHost/script"],
        ["StoryHost/resources"],
        ["StoryHost/services"],
        ["StoryHost/media", "StoryHost/widgets"],
        ["StoryHost/games"],
        ["StoryHost/boot", "StoryHost/devtools", "StoryHost/devserver"],
        ["StoryHost/host"],
        ["StoryHost/cli"],
        ["StoryHost/"]);

    [Fact]
    public void SourceFoldersOnlyPointDown()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "StoryHost.sln"))) dir = dir.Parent;
        var projects = ProjectFile.LoadAll(Path.Combine(dir!.FullName, "src"));
        Assert.NotEmpty(projects);

        var problems = LayerCheck.Problems(projects, _layers);
        Assert.True(problems.Count == 0, "Folders that use folders not below them:\n" + string.Join("\n", problems));
    }

    // "Lib/" holds only the files directly in Lib/; "Lib/b" also its subfolders.
    private static readonly LayerTable _fixtureLayers = new(["Lib/a"], ["Lib/b"], ["Lib/c", "Lib/d"], ["Lib/notyet"], ["Lib/"]);

    [Fact]
    public void TheCheckFindsBackEdgesSameLayerUsesAndFoldersWithoutARow()
    {
        var problems = LayerCheck.Problems([Fixture(
            ("Lib/a/Plain.cs", "namespace Lib.A; public class Plain : Lib.B.Thing { }"),
            ("Lib/a/Imports.cs", "using Lib.C; namespace Lib.A; public class Imports { }"),
            ("Lib/a/Base.cs", "namespace Lib.A; public class Base { }"),
            ("Lib/b/Root.cs", "namespace Lib.B; public class Root { }"),
            ("Lib/b/deep/Thing.cs", "using Lib.A; namespace Lib.B; public class Thing : Root { public Base? Down; }"),
            ("Lib/c/Cee.cs", "using static Lib.D.Helpers; namespace Lib.C; public class Cee { public int X = Twice(2); }"),
            ("Lib/d/Helpers.cs", "namespace Lib.D; public static class Helpers { public static int Twice(int x) => 2 * x; }"),
            ("Lib/e/Stray.cs", "namespace Lib.E; public class Stray : Lib.A.Base { }"),
            ("Lib/Top.cs", "namespace Lib; public class Top : Lib.C.Cee { }"))], _fixtureLayers);

        Assert.Equal([
            "Lib/a uses Lib/b, which is not below it: a/Plain.cs (Thing)",
            "Lib/a uses Lib/c, which is not below it: a/Imports.cs (using Lib.C)",
            "Lib/c uses Lib/d, which is not below it: c/Cee.cs (Helpers)",
            "Lib/e has no row in the layer table",
        ], problems);
    }

    /// <summary>Within one row a parent folder and a folder under it may use each other one way only; the side with
    /// fewer files is the one named, and a child counts with all its sub-folders.</summary>
    [Fact]
    public void TheCheckFindsParentAndChildFoldersThatUseEachOther()
    {
        var problems = LayerCheck.Problems([Fixture(
            ("Lib/p/Parent.cs", "namespace Lib.P; public class Parent { public Lib.P.Kid.Kid? K; }"),
            ("Lib/p/kid/Kid.cs", "namespace Lib.P.Kid; public class Kid : Lib.P.Parent { }"),
            ("Lib/p/kid/More.cs", "namespace Lib.P.Kid; public class More { public Lib.P.Parent? P; }"),
            ("Lib/q/Q.cs", "namespace Lib.Q; public class Q { public static int N = Lib.Q.Sub.Deeper.D.M(); }"),
            ("Lib/q/sub/deeper/D.cs", "namespace Lib.Q.Sub.Deeper; public static class D { public static int M() => 1; }"),
            ("Lib/q/sub/deeper/E.cs", "namespace Lib.Q.Sub.Deeper; public class E : Lib.Q.Q { }"),
            ("Lib/q/sub/deeper/F.cs", "namespace Lib.Q.Sub.Deeper; public class F : Lib.Q.Q { }"),
            ("Lib/r/R.cs", "namespace Lib.R; public class R : Lib.R.S.S { }"),
            ("Lib/r/s/S.cs", "namespace Lib.R.S; public class S { }"),
            ("Lib/t/u/U.cs", "namespace Lib.T.U; public class U { public Lib.T.U.V.V? V; }"),
            ("Lib/t/u/v/V.cs", "namespace Lib.T.U.V; public class V { public Lib.T.U.U? U; }"))], new LayerTable(["Lib"]));

        Assert.Equal([
            "Lib/p uses its child Lib/p/kid, which uses it too: p/Parent.cs (Kid) (the other way: 2 files)",
            "Lib/q uses its child Lib/q/sub, which uses it too: q/Q.cs (D) (the other way: 2 files)",
            "Lib/t/u/v uses its parent Lib/t/u, which uses it too: t/u/v/V.cs (U) (the other way: 1 file)",
        ], problems);
    }

    /// <summary>Each way a file in lo/ can reach a declaration in hi/ without naming hi/'s namespace in a using.</summary>
    [Theory]
    [InlineData("class L : Lib.Hi.Up { }", "Up")]
    [InlineData("class L : Lib.Hi.IUp { }", "IUp")]
    [InlineData("[Lib.Hi.Marked] class L { }", "MarkedAttribute")]
    [InlineData("class L { List<Lib.Hi.Up> _x = []; }", "Up")]
    [InlineData("class L<T> where T : Lib.Hi.IUp { }", "IUp")]
    [InlineData("class L { bool M(object o) => o is Lib.Hi.Up; }", "Up")]
    [InlineData("class L { object K = Lib.Hi.UpKind.One; }", "UpKind")]
    [InlineData("class L { string N = nameof(Lib.Hi.Up.Count); }", "Up")]
    [InlineData("class L { Upper? _u; }", "Up")]
    [InlineData("class L { int X = 2.Twice(); }", "Numbers")]
    public void EveryKindOfReferenceIsSeen(string lowCode, string used)
    {
        // The extensions sit in the enclosing namespace, so that lo/ calls them without any using.
        const string high = """
            namespace Lib.Hi
            {
                public class Up { public static int Count; }
                public interface IUp { }
                public enum UpKind { One }
                public class MarkedAttribute : System.Attribute { }
            }
            namespace Lib
            {
                public static class Numbers { public static int Twice(this int x) => 2 * x; }
            }
            """;
        // The global usings are compiled as a separate "(build)" tree, which is not among the
        // project's sources, so the alias directive is no use in itself. Only lo/Low.cs can
        // produce the expected line, and a use through Upper is reported as Up.
        var project = Fixture(("Lib/hi/Up.cs", high), ("Lib/lo/Low.cs", "namespace Lib.Lo; " + lowCode)) with
        {
            GlobalUsings = ["global using System.Collections.Generic;", "global using Upper = Lib.Hi.Up;"],
        };
        // Numbers is declared in namespace Lib but in the file Lib/hi/Up.cs, and is expected under
        // Lib/hi: the folder of the declaring file decides, not the namespace.
        Assert.Equal([$"Lib/lo uses Lib/hi, which is not below it: lo/Low.cs ({used})"],
            LayerCheck.Problems([project], new LayerTable(["Lib/lo"], ["Lib/hi"])));
    }

    [Fact]
    public void SourcesThatDoNotCompileFailTheCheck()
    {
        var project = Fixture(("Lib/a/Broken.cs", "namespace Lib.A; public class Broken : Missing { }"));
        var error = Assert.Throws<InvalidOperationException>(() => LayerCheck.Problems([project], _fixtureLayers));
        Assert.Contains("Lib/a/Broken.cs(1,40): error CS0246", error.Message);
    }

    /// <summary>
    /// Everything but name and sources keeps SourceProject's defaults, so a fixture is a library
    /// with nullable enabled, no project references and no global usings.
    /// </summary>
    private static SourceProject Fixture(params (string Path, string Text)[] sources) => new("Lib", sources);
}
