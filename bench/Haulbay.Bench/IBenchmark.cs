namespace Haulbay.Bench;

/// <summary>
/// One named benchmark. Each prints its own figures, always beside a baseline measured in the
/// same run, because the machines are noisy and absolute times drift between runs.
/// </summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line (`dotnet run -c Release --project bench/Haulbay.Bench -- NAME`).</summary>
    string Name { get; }

    /// <summary>One line shown by `--list`.</summary>
    string Description { get; }

    /// <summary>Runs the benchmark and returns the process exit code.</summary>
    int Run(string[] args);
}
