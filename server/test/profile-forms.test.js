'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const png = require('../lib/png');
const { checkProfile, checkBank, checkKyc, pictureSize, MESSAGES } = require('../lib/profile-forms');

const b64 = (buffer) => buffer.toString('base64');
/**
 * A small valid PNG, used below wherever a form needs a picture that passes.
 */
const PNG = b64(png.solid(8, 6, [10, 20, 30]));
/**
 * One pixel over the limit in width and tiny in height, so the width alone has to cause the
 * refusal.
 */
const HUGE = b64(png.declaredOnly(4097, 10));
/**
 * Exactly at the limit on both sides, which must still be accepted.
 */
const EDGE = b64(png.declaredOnly(4096, 4096));
// A JPEG's start, a JFIF segment and a baseline frame header of 640 x 480.
const JPEG = b64(Buffer.from([
  0xff, 0xd8, 0xff, 0xe0, 0x00, 0x10, 0x4a, 0x46, 0x49, 0x46, 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00,
  0xff, 0xc0, 0x00, 0x11, 0x08, 0x01, 0xe0, 0x02, 0x80, 0x03, 0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01,
]));
/**
 * Latin-1 writes each character of the string as one byte, so the escapes come out as the byte
 * values they name.
 */
const GIF = b64(Buffer.from('GIF89a\x01\x00\x01\x00\x00\x00\x00;', 'latin1'));

test('the picture header decides: PNG or JPEG, at most 4096 on a side', () => {
  assert.deepEqual(pictureSize(Buffer.from(PNG, 'base64')), { type: 'png', width: 8, height: 6 });
  assert.deepEqual(pictureSize(Buffer.from(JPEG, 'base64')), { type: 'jpg', width: 640, height: 480 });
  assert.equal(pictureSize(Buffer.from(GIF, 'base64')), null);
  // A null result means the form is accepted, and an empty picture is accepted as well. 'QUJD'
  // uses only base64 characters and is refused all the same, so well-formed base64 is not enough.
  const cases = [
    ['', null], [PNG, null], [JPEG, null], [EDGE, null], [HUGE, MESSAGES.picture], [GIF, MESSAGES.picture],
    ['not base64!', MESSAGES.picture], ['QUJD', MESSAGES.picture],
  ];
  for (const [picture, want] of cases) {
    // The name and e-mail are good in each case, leaving the picture to decide the result. The
    // slice keeps a long base64 string out of the failure message.
    assert.equal(checkProfile({ name: 'Asha', email: 'a@b.co', profile_pic: picture }), want, picture.slice(0, 12));
  }
});

test('profile checks: a name, no "Guest" in it, an e-mail of the usual shape', () => {
  // A name of spaces and a missing name give the same message. An e-mail needs a dot in the part
  // after the @ and may hold no space, so 'asha@example' fails.
  const cases = [
    [{ name: 'Asha Verma', email: 'asha@example.com' }, null],
    [{ name: '   ', email: 'asha@example.com' }, MESSAGES.nameBlank],
    [{ email: 'asha@example.com' }, MESSAGES.nameBlank],
    [{ name: 'Guest_7', email: 'asha@example.com' }, MESSAGES.nameGuest],
    [{ name: 'Asha', email: 'asha @example.com' }, MESSAGES.email],
    [{ name: 'Asha', email: 'asha@example' }, MESSAGES.email],
    [{ name: 'Asha', email: '' }, MESSAGES.email],
  ];
  for (const [body, want] of cases) assert.equal(checkProfile(body), want, JSON.stringify(body));
});

test('bank and crypto forms are told apart by their fields', () => {
  // The account number is left out of the shared fields so that each case states its own. Nine
  // digits pass and eight do not, and digits of another script are refused even when there are
  // nine of them.
  const bank = { bank_name: 'Demo', acc_holder_name: 'Asha', ifsc_code: 'DEMO0001', passbook_img: '' };
  const cases = [
    [{ ...bank, acc_no: '123456789' }, null],
    [{ ...bank, acc_no: '12345678' }, MESSAGES.accountNumber],
    [{ ...bank, acc_no: '12345678a' }, MESSAGES.accountNumber],
    [{ ...bank, acc_no: '١٢٣٤٥٦٧٨٩' }, MESSAGES.accountNumber],
    [{ ...bank, acc_no: '123456789', ifsc_code: ' ' }, MESSAGES.ifsc],
    [{ ...bank, acc_no: '123456789', passbook_img: HUGE }, MESSAGES.picture],
    // The crypto form carries no account number at all.
    [{ crypto_address: '0xabc', crypto_wallet_type: 'USDT', crypto_qr: PNG }, null],
    [{ crypto_address: '0xabc', crypto_wallet_type: 'USDT', crypto_qr: '' }, null],
    [{ crypto_address: '0xabc', crypto_wallet_type: 'USDT', crypto_qr: GIF }, MESSAGES.picture],
  ];
  // A body may hold a whole picture as text, so the label in a failure is cut to 80 characters.
  for (const [body, want] of cases) assert.equal(checkBank(body), want, JSON.stringify(body).slice(0, 80));
});

test('KYC checks: 12 digits 0-9 and an upper-case PAN', () => {
  // The accepted PAN is five letters, four digits and a letter. 'ABCD12345F' also has ten
  // characters but its fifth is a digit, so length alone does not pass it. The Aadhaar number
  // fails at 11 and at 13 digits.
  const cases = [
    ['123412341234', 'ABCDE1234F', null],
    ['12341234123', 'ABCDE1234F', MESSAGES.aadhaar],
    ['1234123412345', 'ABCDE1234F', MESSAGES.aadhaar],
    ['١٢٣٤١٢٣٤١٢٣٤', 'ABCDE1234F', MESSAGES.aadhaar],
    ['123412341234', 'abcde1234f', MESSAGES.pan],
    ['123412341234', 'ABCD12345F', MESSAGES.pan],
  ];
  for (const [aadhar_no, pan_no, want] of cases) {
    // Both images are empty, which the form allows, so the result depends on the two numbers
    // alone.
    assert.equal(checkKyc({ aadhar_no, pan_no, aadhar_img: '', pan_img: '' }), want, `${aadhar_no} ${pan_no}`);
  }
  // The first picture is good and the second too wide, which shows that the second one is examined
  // as well.
  assert.equal(checkKyc({ aadhar_no: '123412341234', pan_no: 'ABCDE1234F', aadhar_img: PNG, pan_img: HUGE }), MESSAGES.picture);
});
