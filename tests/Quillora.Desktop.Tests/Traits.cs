// The tests under Window/ open a real window under a display and carry the Window category: the
// quick loop leaves them out with --filter "Category!=Window&Category!=Process". The input and
// font tests under Input/ and the window host's pieces under Hosting/ (the frame pacer, the
// graphics check's reading) need no window, so the quick loop runs them.
