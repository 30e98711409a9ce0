-- The mission campaign: each player's stages (state, start on the service's clock, and the outcome of the
-- last run as JSON), the time of the last supply sync, and the reputation per faction and region (region
-- 10 for a faction-wide value). A card's mission state lives in its game data.

CREATE TABLE mission_stages (
    user_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    stage TEXT NOT NULL,
    state INTEGER NOT NULL,
    started_at TEXT,
    completed_count INTEGER NOT NULL DEFAULT 0,
    outcome TEXT NOT NULL DEFAULT '',
    PRIMARY KEY (user_id, stage)
);

CREATE TABLE mission_players (
    user_id INTEGER PRIMARY KEY REFERENCES accounts (user_id) ON DELETE CASCADE,
    last_supply_sync TEXT
);

CREATE TABLE mission_reputation (
    user_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    faction INTEGER NOT NULL,
    region INTEGER NOT NULL,
    value INTEGER NOT NULL,
    PRIMARY KEY (user_id, faction, region)
);
