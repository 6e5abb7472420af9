// Test classes run side by side: each test makes its own host, the engine current on a thread is
// thread-static, and the engine layer keeps no other per-run state in statics.
