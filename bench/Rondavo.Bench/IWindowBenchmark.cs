namespace Rondavo.Bench;

/// <summary>A benchmark of the real window (run by name; "all" leaves these out, since they take minutes and a
/// display).</summary>
public interface IWindowBenchmark : IBenchmark;
