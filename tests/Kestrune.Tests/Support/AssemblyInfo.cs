// Each engine owns its game on its own thread, so test classes run side by side.
