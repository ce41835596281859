using System.CommandLine;
using FlingHand;

return CommandLine.Run(args);
