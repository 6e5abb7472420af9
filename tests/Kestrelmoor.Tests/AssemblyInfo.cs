// Test classes run side by side: each test makes its own host, and the game keeps everything of a run in
// that host's engine (its game state), so two tests never see each other's state.
