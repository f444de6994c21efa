using Game.Server;

if (args.Length > 0 && args[0] == "--bench") return await LoopbackBench.Run(args[1..]);
await ServerApp.Build(args).RunAsync();
return 0;

/// <summary>The entry point; public so tests can host the server in-process.</summary>
public partial class Program;
