namespace Rondavo.Desktop;

/// <summary>One thing the command line asks the running game to do (to look at or test a state).</summary>
public sealed record ScriptStep(ScriptStepKind Kind, string Value);
