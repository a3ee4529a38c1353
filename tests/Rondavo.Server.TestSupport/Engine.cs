/*
 * Names the database engines, SQLite and Postgres, for test support code.
 */
namespace Rondavo.Server.Tests.Support;

public enum Engine
{
    Sqlite,
    Postgres,
}
