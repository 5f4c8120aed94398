// A run checks for the fonts before it plays: they are found and read on a worker meanwhile.
if (args.Length > 0 && args[0] == "run") _ = Task.Run(() => StoryHost.Platform.UI.Typography.FontLibrary.Shared);
// Scene files name component types: pack and check read them without a host, so every layer's list is in from the start.
StoryHost.Host.ComponentLayers.Register();
return StoryHost.Cli.CommandLine.Run(args);
