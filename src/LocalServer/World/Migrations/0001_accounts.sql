-- The game server's accounts with their game profile, the sessions that outlive a restart, and the
-- members of the account service.

CREATE TABLE accounts (
    user_id INTEGER PRIMARY KEY,
    auth_id TEXT,
    email TEXT COLLATE NOCASE,
    -- The account-access secret, as a salted digest only.
    password_salt BLOB,
    password_hash BLOB,
    device_id TEXT,
    name TEXT NOT NULL,
    character_id INTEGER NOT NULL,
    display_name TEXT NOT NULL DEFAULT '',
    avatar_id TEXT NOT NULL DEFAULT '',
    created_at TEXT NOT NULL
);
CREATE INDEX accounts_by_auth_id ON accounts (auth_id);
CREATE INDEX accounts_by_email ON accounts (email);
CREATE INDEX accounts_by_device ON accounts (device_id);

-- The one game-profile row of an account: the active dropship, the currencies and the counts.
CREATE TABLE game_profiles (
    user_id INTEGER PRIMARY KEY REFERENCES accounts (user_id) ON DELETE CASCADE,
    active_deck_id INTEGER NOT NULL DEFAULT 0,
    active_game_id TEXT NOT NULL DEFAULT '',
    profile_changed INTEGER NOT NULL DEFAULT 0,
    last_seen INTEGER NOT NULL DEFAULT 0,
    credits INTEGER NOT NULL DEFAULT 0,
    supply INTEGER NOT NULL DEFAULT 0,
    intel INTEGER NOT NULL DEFAULT 0,
    trophies INTEGER NOT NULL DEFAULT 0,
    currency_code TEXT NOT NULL DEFAULT 'USD',
    currency INTEGER NOT NULL DEFAULT 0,
    tokens INTEGER NOT NULL DEFAULT 0,
    rating REAL NOT NULL DEFAULT 0,
    deviation REAL NOT NULL DEFAULT 0,
    volatility REAL NOT NULL DEFAULT 0,
    wins INTEGER NOT NULL DEFAULT 0,
    highest_trophies INTEGER NOT NULL DEFAULT 0,
    missions_complete INTEGER NOT NULL DEFAULT 0,
    cards_collected INTEGER NOT NULL DEFAULT 0,
    matches_played INTEGER NOT NULL DEFAULT 0,
    xp INTEGER NOT NULL DEFAULT 0
);

-- A session is found by the digest of its id: the file never holds a live session id.
CREATE TABLE sessions (
    session_hash BLOB PRIMARY KEY,
    user_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    change_counter INTEGER NOT NULL DEFAULT 0,
    opened_at TEXT NOT NULL
);
CREATE INDEX sessions_by_user ON sessions (user_id);

CREATE TABLE service_members (
    ovsn INTEGER PRIMARY KEY,
    -- The member token is handed back at every sign-in, so the service keeps it.
    ov_token TEXT NOT NULL,
    mem_type INTEGER NOT NULL,
    email TEXT COLLATE NOCASE,
    password_salt BLOB,
    password_hash BLOB,
    device_uuid TEXT,
    created_at TEXT NOT NULL
);
CREATE INDEX service_members_by_email ON service_members (email);
CREATE INDEX service_members_by_device ON service_members (device_uuid);
