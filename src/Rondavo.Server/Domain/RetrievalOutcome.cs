/*
 * Distinguishes how a recovery by phone and password ended; Found accompanies a save.
 */
namespace Rondavo.Server.Domain;

public enum RetrievalOutcome
{
    Found,
    WrongCredentials,
    NoSave,
}
