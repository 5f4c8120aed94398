return StoryHost.Cli.CommandLine.Main(args);
