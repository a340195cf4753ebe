'use strict';

// Money on the server is an integer count of hundredths; the wire carries it as
// two-decimal text ("12.30"). Nothing here goes through a binary fraction.

const MONEY_TEXT = /^\s*(-)?(\d{1,13})(?:\.(\d{0,2}))?\s*$/;

// Hundredths from wire text or an integer-valued number; null when the text is not
// an amount with at most two decimals (so "0.001" and "1e3" are refused, not rounded).
function parse(value) {
  if (typeof value === 'number') {
    if (!Number.isFinite(value)) return null;
    return parse(String(value));
  }
  if (typeof value !== 'string') return null;
  const m = MONEY_TEXT.exec(value);
  if (!m) return null;
  const cents = Number(m[2]) * 100 + Number((m[3] || '').padEnd(2, '0'));
  if (!Number.isSafeInteger(cents)) return null;
  return m[1] && cents !== 0 ? -cents : cents;
}

// Two-decimal text, as the admin host writes balances.
function format(cents) {
  if (!Number.isSafeInteger(cents)) throw new TypeError(`not an amount in hundredths: ${cents}`);
  const sign = cents < 0 ? '-' : '';
  const abs = Math.abs(cents);
  return `${sign}${Math.floor(abs / 100)}.${String(abs % 100).padStart(2, '0')}`;
}

// Shortest text ("20", "12.5", "0.05"), for replies that carry JSON numbers.
function shortest(cents) {
  const text = format(cents);
  return text.replace(/\.?0+$/, '') || '0';
}

// As a JSON number in shortest form; exact because the value has two decimals at most.
function toNumber(cents) {
  return Number(shortest(cents));
}

// amount x multiplier, rounded down to a hundredth; the multiplier is text such as
// "1.96" so that it stays exact too.
function multiply(cents, multiplier) {
  const m = /^(\d+)(?:\.(\d{1,4}))?$/.exec(String(multiplier));
  if (!m) throw new TypeError(`not a multiplier: ${multiplier}`);
  const scale = 10 ** (m[2] || '').length;
  const factor = Number(m[1]) * scale + Number(m[2] || 0);
  return Math.floor((cents * factor) / scale);
}

module.exports = { parse, format, shortest, toNumber, multiply };
