-- Players, their devices' refresh tokens, saved games, achievements and leaderboard entries.
-- Times are Unix milliseconds, flags 0 or 1, so that both engines share one shape.
CREATE TABLE players (
    id bigserial PRIMARY KEY,
    public_id text NOT NULL UNIQUE,
    device_id text NOT NULL UNIQUE,
    display_name text NOT NULL,
    name_key text NOT NULL UNIQUE,
    created_at bigint NOT NULL
);

CREATE TABLE refresh_tokens (
    token_hash text PRIMARY KEY,
    player_id bigint NOT NULL REFERENCES players (id),
    expires_at bigint NOT NULL,
    used_at bigint NULL
);
CREATE INDEX refresh_tokens_player ON refresh_tokens (player_id);

CREATE TABLE saves (
    player_id bigint NOT NULL REFERENCES players (id),
    name text NOT NULL,
    version bigint NOT NULL,
    data bytea NULL,
    description text NOT NULL,
    played_time double precision NOT NULL,
    modified_at bigint NOT NULL,
    deleted integer NOT NULL,
    PRIMARY KEY (player_id, name)
);

CREATE TABLE achievements (
    player_id bigint NOT NULL REFERENCES players (id),
    id text NOT NULL,
    steps integer NOT NULL,
    unlocked integer NOT NULL,
    updated_at bigint NOT NULL,
    PRIMARY KEY (player_id, id)
);

CREATE TABLE achievement_requests (
    player_id bigint NOT NULL REFERENCES players (id),
    request_id text NOT NULL,
    achievement_id text NOT NULL,
    created_at bigint NOT NULL,
    PRIMARY KEY (player_id, request_id)
);

-- The order in which scores were reached: equal scores rank by it.
CREATE SEQUENCE score_seq;

CREATE TABLE scores (
    board text NOT NULL,
    period text NOT NULL,
    player_id bigint NOT NULL REFERENCES players (id),
    score bigint NOT NULL,
    seq bigint NOT NULL,
    reached_at bigint NOT NULL,
    PRIMARY KEY (board, period, player_id)
);
