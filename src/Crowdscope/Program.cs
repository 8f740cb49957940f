/*
 * Turns the arguments into the process exit code through CrowdscopeCommand, given GameRun.Execute.
 */
using Crowdscope;

return CrowdscopeCommand.Run(args, GameRun.Execute);
