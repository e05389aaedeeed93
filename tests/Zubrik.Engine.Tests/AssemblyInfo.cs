// Each test makes its own engine host, current only on its own thread, so test classes run side by side.
