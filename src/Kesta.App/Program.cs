using Kesta.App.Commands;

// First of all: the runtime decides whether to handle SIGINT the first time it sets up its signals.
Interrupts.Restore();
return CommandTable.Default.Run(args, Console.Out, Console.Error);
