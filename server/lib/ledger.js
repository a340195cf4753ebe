'use strict';

// Every change to a player's money goes through here: it moves one sub-balance,
// keeps `wallet` = unutilized + winning + bonus, and records the movement with
// what caused it and the balance after, which the wallet statement serves.

const money = require('./money');
const { state, addSeeder } = require('./state');

const SUB_BALANCES = ['unutilized_wallet', 'winning_wallet', 'bonus_wallet'];

addSeeder((s) => {
  s.ledger = [];
});

class LedgerError extends Error {}

function balanceOf(account, key) {
  const cents = money.parse(account[key] == null ? '0' : account[key]);
  if (cents == null) throw new LedgerError(`account ${account.id} holds a malformed ${key}: ${account[key]}`);
  return cents;
}

// Moves `cents` (positive credits, negative debits) into or out of `sub`. Refuses
// a movement that would leave the sub-balance below zero; nothing changes then.
function move(account, sub, cents, source, sourceId) {
  if (!SUB_BALANCES.includes(sub)) throw new LedgerError(`unknown balance ${sub}`);
  if (!Number.isSafeInteger(cents)) throw new LedgerError(`not an amount in hundredths: ${cents}`);
  const after = balanceOf(account, sub) + cents;
  if (after < 0) throw new LedgerError(`${sub} of ${account.id} would go below zero`);
  account[sub] = money.format(after);
  const total = SUB_BALANCES.reduce((sum, key) => sum + balanceOf(account, key), 0);
  account.wallet = money.format(total);
  const entry = {
    id: state.ledger.length + 1,
    user_id: account.id,
    balance: sub,
    amount: money.format(cents),
    source: String(source),
    source_id: sourceId == null ? '' : String(sourceId),
    balance_after: account[sub],
    wallet_after: account.wallet,
    at: new Date().toISOString(),
  };
  state.ledger.push(entry);
  return entry;
}

const credit = (account, sub, cents, source, sourceId) => move(account, sub, Math.abs(cents), source, sourceId);
const debit = (account, sub, cents, source, sourceId) => move(account, sub, -Math.abs(cents), source, sourceId);

// Takes `cents` from the whole wallet: unutilized first, then winning, then bonus,
// one movement per sub-balance touched. Refuses (no change) when the total is short.
function debitWallet(account, cents, source, sourceId) {
  const total = SUB_BALANCES.reduce((sum, key) => sum + balanceOf(account, key), 0);
  if (cents > total) throw new LedgerError(`wallet of ${account.id} is short`);
  const entries = [];
  let left = cents;
  for (const sub of SUB_BALANCES) {
    if (left === 0) break;
    const take = Math.min(left, balanceOf(account, sub));
    if (take > 0) entries.push(debit(account, sub, take, source, sourceId));
    left -= take;
  }
  return entries;
}

const movementsOf = (userId) => state.ledger.filter((e) => e.user_id === String(userId));

module.exports = { SUB_BALANCES, LedgerError, move, credit, debit, debitWallet, movementsOf, balanceOf };
