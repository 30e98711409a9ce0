-- The store's purchases: each answered once per purchase id of its buyer, so a purchase sent again (the
-- client lost the answer, say) gets the first answer and pays nothing twice. A real-money receipt is
-- fulfilled once by its order id, whoever sends it again.

CREATE TABLE purchases (
    user_id INTEGER NOT NULL REFERENCES accounts (user_id) ON DELETE CASCADE,
    purchase_id TEXT NOT NULL,
    product_id TEXT NOT NULL,
    method TEXT NOT NULL,
    -- The order id of a real-money receipt; null for a purchase in tokens or credits.
    order_id TEXT UNIQUE,
    fulfilled INTEGER NOT NULL,
    bought_at TEXT NOT NULL,
    PRIMARY KEY (user_id, purchase_id)
);
