namespace CardClient.Benchmarks;

/// <summary>One measurement, run by name from the command line.</summary>
public interface IBenchmark
{
    string Name { get; }

    /// <summary>Runs the measurement and prints its figures; answers the process exit code.</summary>
    int Run(string[] args);
}
