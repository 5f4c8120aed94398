/*
 * Builds the script reference from the game's scripting surface, writes it to the output folder
 * and reports the counts and paths. Execute turns bad paths and failed writes into UserError, so
 * the user reads a message that names the folder. The optional content step comes last, because
 * the settings file it writes points to the annotations folder inside the output.
 */
using StoryHost.Host;
using StoryHost.Script.Proto;
using StoryHost.Script.Reference;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>`api`: writes the script reference (Markdown pages and Lua language-server annotations) from the
/// scripts' surface as the binding sees it.</summary>
public sealed class ApiCommand : ICommand
{
    public const string DefaultFolder = "api";
    public const string DefaultPictures = "docs/screens";

    public string Name => "api";
    public string Summary => "writes the script reference: a Markdown page a class and Lua annotations for editors (--out DIR)";

    public IReadOnlyList<CommandOption>? Options { get; } =
    [
        new("out", "DIR", $"the folder to write (default: {DefaultFolder})"),
        new("pictures", "DIR", $"the components' pictures shown on their pages (default: {DefaultPictures}, when there is one)"),
        new("content", "DIR", $"a content folder to give a {LuaServerConfig.FileName} for the language server, naming the annotations"),
    ];

    public int Execute(CommandContext context)
    {
        // A missing or blank --out falls back to the default; a relative path is resolved against
        // the current directory.
        var dir = Path.GetFullPath(context.Options.Value("out") is { } o && o.Trim().Length > 0 ? o : DefaultFolder);
        if (File.Exists(dir)) throw new UserError($"{dir} is a file, not a folder");
        var reference = ScriptReference.Build(GameSurface.Config, ProtoModules.AddTo);
        // Only a folder the user named has to exist. The default is passed on unchecked, so its
        // absence raises no error here.
        var named = context.Options.Value("pictures");
        if (named != null && !Directory.Exists(named)) throw new UserError($"pictures folder not found: {named}");
        try { reference.WriteTo(dir, Path.GetFullPath(named ?? DefaultPictures)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"the reference cannot be written to {dir}: {e.Message}");
        }
        context.Out.WriteLine($"wrote the reference of {reference.Classes.Count} classes and {reference.Modules.Count} modules to {dir}");
        context.Out.WriteLine($"  {Path.Combine(dir, MarkdownReference.IndexFile)} (Markdown), {Path.Combine(dir, LuaAnnotations.Folder)} (editor annotations)");
        // An empty value skips this step. The folder is checked only now, so when it does not
        // exist the command fails with the reference already written.
        if (context.Options.Value("content") is { Length: > 0 } content)
        {
            if (!Directory.Exists(content)) throw new UserError($"no content folder {content}", UserError.Usage);
            try { context.Out.WriteLine($"  {LuaServerConfig.Write(Path.GetFullPath(content), Path.Combine(dir, LuaAnnotations.Folder))} (the language server's settings)"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UserError($"{LuaServerConfig.FileName} cannot be written to {content}: {e.Message}");
            }
        }
        return 0;
    }
}
