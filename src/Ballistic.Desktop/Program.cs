/*
 * Hands the command line to the launcher, whose return value becomes the process exit code.
 */
using Ballistic.Desktop;

return Launcher.Run(args, new StandardStream(error: false), new StandardStream(error: true));
