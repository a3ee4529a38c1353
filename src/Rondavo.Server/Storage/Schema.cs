namespace Rondavo.Server.Storage;

/// <summary>
/// The database schema as numbered steps. A database records the last step it has in schema_version;
/// at start the missing steps run in order. New steps go at the end; shipped steps never change.
/// "{identity}" stands for the engine's auto-numbered primary key column, "{player_id_of_save}" for the
/// engine's expression that reads the leaderboard id out of an account's save_json. A statement that begins with
/// "sqlite:" or "postgres:" runs on that engine only.
/// </summary>
internal static class Schema
{
    /// <summary>The step after which each save's facts are read into their columns (and each save becomes the first entry
    /// of its history).</summary>
    public const int SaveFactsStep = 7;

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
        // 7: supporting players: what each save shows at a glance (for lists, sorting and search), the saves kept
        // before the current one, moderation (a name set by an operator, a row out of the ranking, uploads refused),
        // rows held back for review, comments that say where they came from, the figures of each day, and audit
        // rows that name the player they concern
        [
            "ALTER TABLE players ADD COLUMN hidden INTEGER NOT NULL DEFAULT 0",
            "ALTER TABLE players ADD COLUMN hide_reason TEXT",
            "ALTER TABLE players ADD COLUMN forced_name TEXT",
            "ALTER TABLE players ADD COLUMN previous_name TEXT",
            // Few rows: those out of the ranking are read apart from the rank index.
            "CREATE INDEX players_hidden ON players (seq) WHERE hidden <> 0",
            "DROP INDEX players_updated",
            "CREATE INDEX players_updated ON players (updated_ms, seq)",
            // Most devices enter no friend's code and many saves name no row: indexes of the rows that have one, so that
            // a look-up by one is known to the planner as the few rows it is (an index full of nulls looked like a scan).
            "DROP INDEX devices_used_code",
            "CREATE INDEX devices_used_code ON devices (used_code) WHERE used_code IS NOT NULL",
            "DROP INDEX accounts_player",
            "CREATE INDEX accounts_player ON accounts (player_id) WHERE player_id IS NOT NULL",
            "ALTER TABLE accounts ADD COLUMN save_name TEXT",
            "ALTER TABLE accounts ADD COLUMN save_level INTEGER",
            "ALTER TABLE accounts ADD COLUMN save_car INTEGER",
            "ALTER TABLE accounts ADD COLUMN save_coin_total DOUBLE PRECISION",
            "ALTER TABLE accounts ADD COLUMN blocked_reason TEXT",
            "CREATE INDEX accounts_saved ON accounts (saved_ms, id) WHERE save_json IS NOT NULL",
            "CREATE INDEX accounts_coin ON accounts (save_coin_total, id) WHERE save_json IS NOT NULL",
            "CREATE INDEX accounts_created ON accounts (created_ms, id) WHERE save_json IS NOT NULL",
            // The few accounts without a save (a phone registered before the first upload): all saves are all accounts
            // but these, counted without reading every account's row.
            "CREATE INDEX accounts_unsaved ON accounts (id) WHERE save_json IS NULL",
            "ALTER TABLE devices ADD COLUMN blocked_reason TEXT",
            // An erased player's device kept for the friends' invitations it took part in: it counts as having played.
            "ALTER TABLE devices ADD COLUMN kept_played INTEGER NOT NULL DEFAULT 0",
            """
            CREATE TABLE save_history (
                id {identity},
                account_id BIGINT NOT NULL,
                device_id TEXT,
                saved_ms BIGINT NOT NULL,
                player_id BIGINT,
                save_name TEXT,
                save_level INTEGER,
                save_car INTEGER,
                save_coin_total DOUBLE PRECISION,
                source TEXT NOT NULL,
                save_json TEXT NOT NULL)
            """,
            "CREATE INDEX save_history_account ON save_history (account_id, id)",
            "ALTER TABLE comments ADD COLUMN device_id TEXT",
            "ALTER TABLE comments ADD COLUMN version_code INTEGER",
            "CREATE INDEX comments_device ON comments (device_id) WHERE device_id IS NOT NULL",
            "CREATE INDEX comments_created ON comments (created_ms)",
            """
            CREATE TABLE ranking_reviews (
                player_id BIGINT PRIMARY KEY,
                flagged_ms BIGINT NOT NULL,
                from_coin DOUBLE PRECISION NOT NULL,
                from_ms BIGINT NOT NULL,
                to_coin DOUBLE PRECISION NOT NULL,
                to_ms BIGINT NOT NULL,
                allowed DOUBLE PRECISION NOT NULL,
                save_level INTEGER,
                save_car INTEGER)
            """,
            """
            CREATE TABLE daily_counts (
                day INTEGER NOT NULL,
                figure TEXT NOT NULL,
                count BIGINT NOT NULL,
                PRIMARY KEY (day, figure))
            """,
            """
            CREATE TABLE daily_active (
                day INTEGER NOT NULL,
                who TEXT NOT NULL,
                PRIMARY KEY (day, who))
            """,
            "ALTER TABLE console_audit ADD COLUMN subject TEXT",
            "CREATE INDEX console_audit_subject ON console_audit (subject)",
            // Any part of a name is found through an index of its three-letter pieces, not by reading every name (on
            // PostgreSQL the pg_trgm extension's, when it is installed: see PostgresGameStore).
            "sqlite: CREATE VIRTUAL TABLE players_names USING fts5(name, content='players', content_rowid='seq', tokenize='trigram')",
            "sqlite: INSERT INTO players_names (players_names) VALUES ('rebuild')",
            "sqlite: CREATE TRIGGER players_names_add AFTER INSERT ON players BEGIN INSERT INTO players_names (rowid, name) VALUES (new.seq, new.name); END",
            "sqlite: CREATE TRIGGER players_names_drop AFTER DELETE ON players BEGIN INSERT INTO players_names (players_names, rowid, name) VALUES ('delete', old.seq, old.name); END",
            """
            sqlite: CREATE TRIGGER players_names_change AFTER UPDATE OF name ON players WHEN old.name IS NOT new.name BEGIN
                INSERT INTO players_names (players_names, rowid, name) VALUES ('delete', old.seq, old.name);
                INSERT INTO players_names (rowid, name) VALUES (new.seq, new.name);
            END
            """,
            "sqlite: CREATE VIRTUAL TABLE accounts_names USING fts5(save_name, content='accounts', content_rowid='id', tokenize='trigram')",
            // Every row in the index (the names come with the facts below): an index change of a row it never held breaks it.
            "sqlite: INSERT INTO accounts_names (accounts_names) VALUES ('rebuild')",
            "sqlite: CREATE TRIGGER accounts_names_add AFTER INSERT ON accounts BEGIN INSERT INTO accounts_names (rowid, save_name) VALUES (new.id, new.save_name); END",
            "sqlite: CREATE TRIGGER accounts_names_drop AFTER DELETE ON accounts BEGIN INSERT INTO accounts_names (accounts_names, rowid, save_name) VALUES ('delete', old.id, old.save_name); END",
            """
            sqlite: CREATE TRIGGER accounts_names_change AFTER UPDATE OF save_name ON accounts WHEN old.save_name IS NOT new.save_name BEGIN
                INSERT INTO accounts_names (accounts_names, rowid, save_name) VALUES ('delete', old.id, old.save_name);
                INSERT INTO accounts_names (rowid, save_name) VALUES (new.id, new.save_name);
            END
            """,
        ],
    ];
}
