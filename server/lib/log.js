'use strict';

// stdout carries only the one "ready" line the parent process parses, so every
// log line goes to stderr.

const SECRET_NAME = /token|password|secret|^otp$/i;

function write(level, args) {
  const text = args
    .map((a) => (a instanceof Error ? a.stack || a.message : typeof a === 'string' ? a : JSON.stringify(a)))
    .join(' ');
  process.stderr.write(`[server] ${level} ${text}\n`);
}

// Fields as [name, value] pairs with secret values masked, safe to print.
function redactFields(fields) {
  return fields.map(([name, value]) => [name, SECRET_NAME.test(name) ? '***' : value]);
}

// Per-event tracing for studying a test failure: off unless VANTORA_TRACE is set.
const tracing = Boolean(process.env.VANTORA_TRACE);

module.exports = {
  trace: (...args) => {
    if (tracing) write('trace', args);
  },
  info: (...args) => write('info', args),
  warn: (...args) => write('warn', args),
  error: (...args) => write('error', args),
  redactFields,
};
