-- The collections: cards (instance ids unique in the whole world, so two players' cards never meet in a
-- match under one id), unopened booster packs, and dropships with their 41 slots. The ids of cards and
-- packs are never given twice, also after one has left the world.

CREATE TABLE cards (
    instance_id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    template_id INTEGER NOT NULL,
    rank INTEGER NOT NULL DEFAULT 1,
    xp INTEGER NOT NULL DEFAULT 0,
    -- The amount of a resource card kept in the collection (an XP boost); 0 for any other card.
    resource_value INTEGER NOT NULL DEFAULT 0,
    -- The servers' per-card data (the mission state, say), as JSON text.
    game_data TEXT NOT NULL DEFAULT '',
    acquired_at TEXT NOT NULL
);
CREATE INDEX cards_by_owner ON cards (user_id, instance_id);
-- The first card is 10001: clear of the ids of the test decks and of the dropships.
INSERT INTO sqlite_sequence (name, seq) VALUES ('cards', 10000);

CREATE TABLE booster_packs (
    instance_id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    template_id INTEGER NOT NULL DEFAULT 1,
    -- The seed of the draw that opens it: an opening is decided when the pack is made.
    seed INTEGER NOT NULL,
    source TEXT NOT NULL,
    acquired_at TEXT NOT NULL
);
CREATE INDEX booster_packs_by_owner ON booster_packs (user_id, instance_id);

CREATE TABLE dropships (
    user_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    instance_id INTEGER NOT NULL,
    template_id INTEGER NOT NULL,
    -- Its place in the picker: below 10 a starter, from 10 a dropship of the player's own.
    picker_index INTEGER NOT NULL,
    game_data TEXT NOT NULL DEFAULT '',
    PRIMARY KEY (user_id, instance_id)
);

CREATE TABLE dropship_slots (
    user_id INTEGER NOT NULL,
    dropship_id INTEGER NOT NULL,
    slot INTEGER NOT NULL,
    -- None for an empty slot; a card that leaves the collection leaves its slots empty.
    card_id INTEGER REFERENCES cards (instance_id) ON DELETE SET NULL,
    PRIMARY KEY (user_id, dropship_id, slot),
    FOREIGN KEY (user_id, dropship_id) REFERENCES dropships (user_id, instance_id) ON DELETE CASCADE
);
CREATE INDEX dropship_slots_by_card ON dropship_slots (card_id);
