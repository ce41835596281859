using FlingHand;

return CommandLine.Run(args);
