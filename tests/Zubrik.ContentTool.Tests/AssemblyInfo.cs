// A tool run keeps its codec settings per thread, so test classes run side by side; the one class
// that changes the process environment runs alone (see ToolTests).
