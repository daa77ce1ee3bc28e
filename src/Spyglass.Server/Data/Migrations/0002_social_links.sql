-- Social-network accounts linked to players: one player per (provider, subject).
CREATE TABLE social_links (
    provider  TEXT   NOT NULL,
    subject   TEXT   NOT NULL,
    player_id TEXT   NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
    linked_at BIGINT NOT NULL,
    PRIMARY KEY (provider, subject)
);
CREATE INDEX social_links_by_player ON social_links (player_id);
