// Each test makes its own engine host, current only on its own thread, and every game service
// lives in that host's registry, so test classes run side by side.
