// Hands the arguments to Head.Run, whose result becomes the exit code.
return KestanRun.Desktop.Head.Run(args);
