namespace Rondavo.Server.Storage;

/// <summary>
/// The database schema as numbered steps. A database records the last step it has in schema_version;
/// at start the missing steps run in order. New steps go at the end; shipped steps never change.
/// "{identity}" stands for the engine's auto-numbered primary key column, "{player_id_of_save}" for the
/// engine's expression that reads the leaderboard id out of an account's save_json.
/// </summary>
internal static class Schema
{
    public static readonly IReadOnlyList<string[]> Steps =
    [
        // 1: players, accounts and devices, gift codes, the version announcement, comments
        [
            """
            CREATE TABLE players (
                seq {identity},
                id INTEGER NOT NULL UNIQUE,
                name TEXT NOT NULL,
                coin DOUBLE PRECISION NOT NULL,
                created_ms BIGINT NOT NULL,
                updated_ms BIGINT NOT NULL)
            """,
            // Serves the leaderboard's top rows and the full ranking load in order, without sorting.
            "CREATE INDEX players_rank ON players (coin DESC, seq)",
            """
            CREATE TABLE accounts (
                id {identity},
                phone TEXT UNIQUE,
                pass_hash TEXT,
                gender INTEGER NOT NULL DEFAULT 0,
                age INTEGER NOT NULL DEFAULT 0,
                province INTEGER NOT NULL DEFAULT 0,
                save_json TEXT,
                saved_ms BIGINT,
                created_ms BIGINT NOT NULL)
            """,
            """
            CREATE TABLE devices (
                device_id TEXT PRIMARY KEY,
                account_id BIGINT REFERENCES accounts (id),
                invite_code TEXT UNIQUE,
                used_code TEXT,
                invited_count INTEGER NOT NULL DEFAULT 0,
                ack_count INTEGER NOT NULL DEFAULT 0,
                offered_count INTEGER NOT NULL DEFAULT 0,
                acked_since_status INTEGER NOT NULL DEFAULT 0,
                last_ack INTEGER NOT NULL DEFAULT 0,
                created_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX devices_account ON devices (account_id)",
            """
            CREATE TABLE gift_codes (
                code TEXT PRIMARY KEY,
                category INTEGER NOT NULL,
                amount INTEGER NOT NULL,
                reason TEXT NOT NULL,
                max_uses INTEGER NOT NULL,
                used INTEGER NOT NULL DEFAULT 0,
                expires_ms BIGINT,
                created_ms BIGINT NOT NULL)
            """,
            """
            CREATE TABLE gift_redemptions (
                code TEXT NOT NULL,
                client TEXT NOT NULL,
                redeemed_ms BIGINT NOT NULL,
                PRIMARY KEY (code, client))
            """,
            """
            CREATE TABLE app_info (
                app_id INTEGER PRIMARY KEY,
                version_code INTEGER NOT NULL,
                version_name TEXT NOT NULL,
                force_update INTEGER NOT NULL)
            """,
            """
            CREATE TABLE comments (
                id {identity},
                text TEXT NOT NULL,
                created_ms BIGINT NOT NULL)
            """,
        ],
        // 2: wrong password tries per account, shared by every server instance
        [
            """
            CREATE TABLE password_attempts (
                key TEXT PRIMARY KEY,
                failures INTEGER NOT NULL,
                locked_until_ms BIGINT NOT NULL,
                last_failure_ms BIGINT NOT NULL)
            """,
        ],
        // 3: what the operator console looks up and keeps: the leaderboard id inside each save, when a
        // friend's code was entered, where a device was last seen, console sessions and the audit log
        [
            "ALTER TABLE accounts ADD COLUMN player_id BIGINT",
            "UPDATE accounts SET player_id = {player_id_of_save} WHERE save_json IS NOT NULL",
            "CREATE INDEX accounts_player ON accounts (player_id)",
            "ALTER TABLE devices ADD COLUMN used_ms BIGINT",
            "ALTER TABLE devices ADD COLUMN last_address TEXT",
            "ALTER TABLE devices ADD COLUMN seen_ms BIGINT",
            "CREATE INDEX devices_used_code ON devices (used_code)",
            "CREATE INDEX gift_redemptions_client ON gift_redemptions (client)",
            """
            CREATE TABLE console_sessions (
                token_hash TEXT PRIMARY KEY,
                operator TEXT NOT NULL,
                address TEXT NOT NULL,
                created_ms BIGINT NOT NULL,
                expires_ms BIGINT NOT NULL)
            """,
            """
            CREATE TABLE console_audit (
                id {identity},
                at_ms BIGINT NOT NULL,
                operator TEXT NOT NULL,
                address TEXT NOT NULL,
                action TEXT NOT NULL,
                detail TEXT NOT NULL)
            """,
        ],
        // 4: the ranking check reads the players written lately; a right password trusts its client address for
        // a while; old password tries are swept by when they were last touched
        [
            "CREATE INDEX players_updated ON players (updated_ms)",
            "ALTER TABLE password_attempts ADD COLUMN trusted_until_ms BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX password_attempts_last ON password_attempts (last_failure_ms)",
        ],
        // 5: the keys that protect the console's anti-forgery tokens, shared by every instance
        [
            """
            CREATE TABLE console_keys (
                name TEXT PRIMARY KEY,
                xml TEXT NOT NULL,
                created_ms BIGINT NOT NULL)
            """,
        ],
        // 6: the page a new version is downloaded from; announcements made before it keep theirs empty
        [
            "ALTER TABLE app_info ADD COLUMN download_page TEXT NOT NULL DEFAULT ''",
        ],
    ];
}
