-- Players, their sessions and statistics, and the uploads flagged for review.
-- Times are milliseconds since 1970 (UTC); ids and hashes are text. The same script runs on SQLite and PostgreSQL.

CREATE TABLE players (
    player_id    TEXT   NOT NULL PRIMARY KEY,
    device_hash  TEXT   NOT NULL UNIQUE,
    display_name TEXT   NULL,
    avatar_url   TEXT   NULL,
    created_at   BIGINT NOT NULL
);

CREATE TABLE sessions (
    ticket_hash TEXT   NOT NULL PRIMARY KEY,
    player_id   TEXT   NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
    expires_at  BIGINT NOT NULL
);
CREATE INDEX sessions_by_player ON sessions (player_id, expires_at);

CREATE TABLE statistics (
    player_id  TEXT    NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
    name       TEXT    NOT NULL,
    value      INTEGER NOT NULL,
    reached_at BIGINT  NOT NULL,
    PRIMARY KEY (player_id, name)
);
-- The board's order: value descending, then who reached it first, then player id.
CREATE INDEX statistics_board ON statistics (name, value DESC, reached_at, player_id);

CREATE TABLE score_reviews (
    review_id      TEXT    NOT NULL PRIMARY KEY,
    player_id      TEXT    NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
    name           TEXT    NOT NULL,
    previous_value INTEGER NOT NULL,
    value          INTEGER NOT NULL,
    elapsed_ms     BIGINT  NOT NULL,
    flagged_at     BIGINT  NOT NULL
);
CREATE INDEX score_reviews_by_time ON score_reviews (flagged_at);
