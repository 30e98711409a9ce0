-- The matches that ended, with each seat's player, dropship and what the end of the match gave them.

CREATE TABLE matches (
    game_id TEXT PRIMARY KEY,
    game_type TEXT NOT NULL,
    seed INTEGER NOT NULL,
    rounds INTEGER NOT NULL,
    ended_at TEXT NOT NULL
);

CREATE TABLE match_players (
    game_id TEXT NOT NULL REFERENCES matches (game_id) ON DELETE CASCADE,
    seat INTEGER NOT NULL,
    user_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    -- None for a test deck that no dropship of the player's stands behind.
    dropship_id INTEGER,
    is_winner INTEGER NOT NULL,
    surrendered INTEGER NOT NULL,
    credits INTEGER NOT NULL,
    tokens INTEGER NOT NULL,
    supply INTEGER NOT NULL,
    trophies INTEGER NOT NULL,
    player_xp INTEGER NOT NULL,
    boosters INTEGER NOT NULL,
    -- The XP the player's cards gained in the match, all together.
    card_xp INTEGER NOT NULL,
    PRIMARY KEY (game_id, seat)
);
CREATE INDEX match_players_by_user ON match_players (user_id);
