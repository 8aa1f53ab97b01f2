// The bare window is for timing the game's start against, so it skips everything the game's start does.

return args is [KestanRun.Desktop.BareStart.Flag, ..] ? KestanRun.Desktop.BareStart.Run(args) : KestanRun.Desktop.Head.Run(args);
