-- Guilds with their members (a player belongs to one guild at most), and the XP gifts between guild
-- mates: each one a gift item in the receiver's inventory.

CREATE TABLE guilds (
    guild_id TEXT PRIMARY KEY,
    name TEXT NOT NULL COLLATE NOCASE UNIQUE,
    description TEXT NOT NULL DEFAULT '',
    avatar_id TEXT NOT NULL DEFAULT '',
    mode TEXT NOT NULL DEFAULT 'PUBLIC',
    locale TEXT NOT NULL DEFAULT 'NONE',
    -- Milliseconds since 1970 (UTC).
    created_on INTEGER NOT NULL,
    max_members INTEGER NOT NULL DEFAULT 50
);

CREATE TABLE guild_members (
    user_id INTEGER PRIMARY KEY REFERENCES accounts (user_id) ON DELETE CASCADE,
    guild_id TEXT NOT NULL REFERENCES guilds (guild_id) ON DELETE CASCADE,
    rank TEXT NOT NULL,
    -- The order members joined in: who leads next when the leader leaves.
    joined INTEGER NOT NULL
);
CREATE INDEX guild_members_by_guild ON guild_members (guild_id, joined);

CREATE TABLE guild_gifts (
    gift_id INTEGER PRIMARY KEY,
    sender_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    receiver_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    -- Milliseconds since 1970 (UTC).
    sent_at INTEGER NOT NULL
);
CREATE INDEX guild_gifts_by_sender ON guild_gifts (sender_id, sent_at);
CREATE INDEX guild_gifts_by_receiver ON guild_gifts (receiver_id);
