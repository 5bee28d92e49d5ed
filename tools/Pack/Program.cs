/*
 * Hands the command line and both console writers to PackCli.Run, whose result becomes the exit
 * code.
 */
using Halden.Tools.Pack;

return PackCli.Run(args, Console.Out, Console.Error);
