// Scene files name component types: pack and check read them without a host, so every layer's list is in from the start.
StoryHost.Host.ComponentLayers.Register();
return StoryHost.Cli.CommandLine.Run(args);
