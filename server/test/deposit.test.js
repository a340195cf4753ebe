'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const deposit = require('../lib/deposit');

test('a crypto order is priced to 8 decimals, rounded down, in integer arithmetic', () => {
  // The eighth decimal is cut, not rounded: 1000 at 84.50 is 11.834319526..., which stays at
  // 11.83431952. An exact result still carries all eight places, and a zero, blank or non-numeric
  // input gives null instead of a figure.
  const cases = [
    ['1000', '84.50', '11.83431952'], ['1000', '83', '12.04819277'], ['100000', '83', '1204.81927710'],
    ['1', '3', '0.33333333'], ['83', '83', '1.00000000'],
    ['0', '83', null], ['1000', '0', null], ['1000', 'abc', null], ['', '83', null],
  ];
  for (const [rupees, rate, dollars] of cases) assert.equal(deposit.dollars(rupees, rate), dollars, `${rupees} at ${rate}`);
});

test('amounts are plain whole rupees from 1 to the cap', () => {
  // The cap is inclusive: 100000 passes and 100001 does not. ' 5' gives null, so the text is not
  // trimmed first.
  const cases = [['1', 1], ['100000', 100000], ['100001', null], ['0', null], ['12.5', null], ['-5', null], [' 5', null], ['', null], [undefined, null]];
  for (const [text, value] of cases) assert.equal(deposit.wholeAmount(text), value, `wholeAmount(${JSON.stringify(text)})`);
});
