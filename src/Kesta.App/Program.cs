using Kesta.App.Commands;

RunCommand.WindowRunner = GameRunners.RunWindow;
RunCommand.ContentRunner = GameRunners.RunContent;
return CommandTable.Default.Run(args, Console.Out, Console.Error);
