/*
 * Hands RunCommand its game runner before the command table dispatches the arguments.
 */
using Kesta.App.Commands;

RunCommand.GameRunner = GameRunners.RunGame;
return CommandTable.Default.Run(args, Console.Out, Console.Error);
