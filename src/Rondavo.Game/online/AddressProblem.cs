namespace Rondavo.Online;

/// <summary>Why a typed server address is not taken.</summary>
public enum AddressProblem
{
    None,
    /// <summary>Not an absolute http or https address with a host (or one with a user name, query or fragment).</summary>
    NotAnAddress,
    /// <summary>Plain http to another machine.</summary>
    NeedsHttps,
}
