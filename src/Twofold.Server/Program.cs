using Twofold.Server;

ServerApp.Build(args).Run();

/// <summary>The entry point, named so that the test host can start the service in memory.</summary>
public sealed partial class Program;
