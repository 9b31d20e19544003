using Kesta.App.Commands;

return CommandTable.Default.Run(args, Console.Out, Console.Error);
