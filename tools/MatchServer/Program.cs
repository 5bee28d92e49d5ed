/*
 * Passes the arguments to MatchServerCli and exits with its code.
 */
using Halden.Tools.MatchServer;

return await MatchServerCli.RunAsync(args);
