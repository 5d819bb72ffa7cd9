-- Players, their devices' refresh tokens, saved games, achievements and leaderboard entries.
-- Times are Unix milliseconds, flags 0 or 1, so that both engines share one shape.
CREATE TABLE players (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    public_id TEXT NOT NULL UNIQUE,
    device_id TEXT NOT NULL UNIQUE,
    display_name TEXT NOT NULL,
    name_key TEXT NOT NULL UNIQUE,
    created_at INTEGER NOT NULL
);

CREATE TABLE refresh_tokens (
    token_hash TEXT PRIMARY KEY,
    player_id INTEGER NOT NULL REFERENCES players (id),
    expires_at INTEGER NOT NULL,
    used_at INTEGER NULL
);
CREATE INDEX refresh_tokens_player ON refresh_tokens (player_id);

CREATE TABLE saves (
    player_id INTEGER NOT NULL REFERENCES players (id),
    name TEXT NOT NULL,
    version INTEGER NOT NULL,
    data BLOB NULL,
    description TEXT NOT NULL,
    played_time REAL NOT NULL,
    modified_at INTEGER NOT NULL,
    deleted INTEGER NOT NULL,
    PRIMARY KEY (player_id, name)
);

CREATE TABLE achievements (
    player_id INTEGER NOT NULL REFERENCES players (id),
    id TEXT NOT NULL,
    steps INTEGER NOT NULL,
    unlocked INTEGER NOT NULL,
    updated_at INTEGER NOT NULL,
    PRIMARY KEY (player_id, id)
);

CREATE TABLE achievement_requests (
    player_id INTEGER NOT NULL REFERENCES players (id),
    request_id TEXT NOT NULL,
    achievement_id TEXT NOT NULL,
    created_at INTEGER NOT NULL,
    PRIMARY KEY (player_id, request_id)
);

-- The order in which scores were reached: equal scores rank by it.
CREATE TABLE counters (
    name TEXT PRIMARY KEY,
    value INTEGER NOT NULL
);
INSERT INTO counters (name, value) VALUES ('score_seq', 0);

CREATE TABLE scores (
    board TEXT NOT NULL,
    period TEXT NOT NULL,
    player_id INTEGER NOT NULL REFERENCES players (id),
    score INTEGER NOT NULL,
    seq INTEGER NOT NULL,
    reached_at INTEGER NOT NULL,
    PRIMARY KEY (board, period, player_id)
);
