// Runs the command line; its result becomes the process exit code.
return StoryHost.Cli.CommandLine.Run(args);
