-- Every link moved from one player to another by a forced link, for support to trace.
CREATE TABLE social_link_audit (
    audit_id    TEXT   NOT NULL PRIMARY KEY,
    provider    TEXT   NOT NULL,
    subject     TEXT   NOT NULL,
    from_player TEXT   NOT NULL,
    to_player   TEXT   NOT NULL,
    moved_at    BIGINT NOT NULL
);
CREATE INDEX social_link_audit_by_subject ON social_link_audit (provider, subject);
