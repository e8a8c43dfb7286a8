/*
 * Passes the arguments and console writers to FuzzCommand.Run; its result is the exit code.
 */
using Equagrid.Fuzz;

return FuzzCommand.Run(args, Console.Out, Console.Error);
