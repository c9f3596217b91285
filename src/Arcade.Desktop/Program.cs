// Hands the arguments and console writers to the game; its result becomes the process exit code.
return Arcade.Desktop.DesktopProgram.Run(args, Console.Out, Console.Error);
