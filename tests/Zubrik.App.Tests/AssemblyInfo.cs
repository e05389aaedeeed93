// Each run builds its own engine host, current only on its own thread, so test classes run side by
// side; the crash tests that depend on finalizer timing in the real app run alone (CrashReporterTests).
