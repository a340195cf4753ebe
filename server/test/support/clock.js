'use strict';

// A clock the test moves: the dealers take `now`, `setTimeout` and `clearTimeout` from it, and nothing runs until
// `advance` (everything due within the time, in due order; equal times in the order they were set) or `next` (the
// one timer due first).
function manualClock(start = Date.UTC(2026, 0, 1, 12)) {
  let now = start;
  let timers = [];
  let seq = 0;
  const due = () => timers.sort((a, b) => a.at - b.at || a.seq - b.seq)[0];
  const run = (t) => {
    timers = timers.filter((x) => x !== t);
    now = t.at;
    t.fn();
  };
  return {
    now: () => now,
    setTimeout(fn, ms) {
      const t = { at: now + ms, fn, seq: ++seq };
      timers.push(t);
      return t;
    },
    clearTimeout(t) {
      timers = timers.filter((x) => x !== t);
    },
    advance(ms) {
      const end = now + ms;
      for (let t = due(); t && t.at <= end; t = due()) run(t);
      now = end;
    },
    next() {
      run(due());
    },
  };
}

module.exports = { manualClock };
