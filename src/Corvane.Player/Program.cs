/*
 * Passes the arguments and console writers to PlayerMain.Run, whose result becomes the process's
 * exit code.
 */
using Corvane.Player;

return PlayerMain.Run(args, Console.Out, Console.Error);
