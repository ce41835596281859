using FlingHand;
using FlingHand.Runtime.Hosting;

// Before anything hashes: a seeded run then repeats in every process (replays, the bot).
StableHashing.Pin();
return CommandLine.Run(args);
